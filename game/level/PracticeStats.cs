using System.Globalization;
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// The figures of a practice group: where its centre sits from the board's centre, how far the hits lie from
/// that centre, the last and the best score. Kept per bow and distance under keys of the practice range's own.
/// </summary>
public sealed class PracticeStats
{
    // Room for a long session's hits, so an arrow's hit grows nothing in its frame.
    private readonly List<(Vector2 At, int Score)> _hits = new(512);

    public IReadOnlyList<(Vector2 At, int Score)> Hits => _hits;
    public int Count => _hits.Count;
    public int Last { get; private set; }
    public int Best { get; private set; }

    /// <summary>The group's mean point in centimetres from the board's centre: x right, y up.</summary>
    public Vector2 Centre
    {
        get
        {
            if (_hits.Count == 0) return Vector2.Zero;
            var sum = Vector2.Zero;
            foreach (var (at, _) in _hits) sum += at;
            return sum / _hits.Count;
        }
    }

    /// <summary>The mean distance of the hits from the group's centre, in centimetres: 0 for fewer than two.</summary>
    public float Spread
    {
        get
        {
            if (_hits.Count < 2) return 0f;
            var centre = Centre;
            float sum = 0f;
            foreach (var (at, _) in _hits) sum += Vector2.Distance(at, centre);
            return sum / _hits.Count;
        }
    }

    /// <summary>One arrow: where it struck the board's face (centimetres from the centre), and its score.</summary>
    public void Add(Vector2 at, int score)
    {
        _hits.Add((at, score));
        Last = score;
        Best = Math.Max(Best, score);
    }

    /// <summary>An arrow that missed the board: it scores nothing and leaves the group as it is.</summary>
    public void Miss() => Last = 0;

    public void Reset()
    {
        _hits.Clear();
        Last = 0;
        Best = 0;
    }

    // ---- kept figures ----

    public static string Key(int bow, int distance, string figure) =>
        string.Create(CultureInfo.InvariantCulture, $"quillstorm.practice.bow{bow}.{distance}m.{figure}");

    private static readonly string[] Figures = ["shots", "best", "centreX", "centreY", "spread"];
    private const int Shots = 0, BestFigure = 1, CentreX = 2, CentreY = 3, SpreadFigure = 4;
    // A session keeps one bow and distance: their keys are made when the range opens, not after every arrow.
    private static (int Bow, int Distance, string[] Keys) _keys = (-1, -1, []);

    private static string[] Keys(int bow, int distance)
    {
        if (_keys.Bow != bow || _keys.Distance != distance || _keys.Keys.Length == 0)
        {
            var keys = new string[Figures.Length];
            for (int i = 0; i < keys.Length; i++) keys[i] = Key(bow, distance, Figures[i]);
            _keys = (bow, distance, keys);
        }
        return _keys.Keys;
    }

    /// <summary>The figures a bow and distance were last left with: shots, best, centre and spread in millimetres.</summary>
    public readonly record struct Kept(int Shots, int Best, int CentreX, int CentreY, int Spread);

    public void Keep(PreferencesStore store, int bow, int distance)
    {
        var centre = Centre;
        var keys = Keys(bow, distance);
        using var batch = store.BeginBatch();
        int best = Math.Max(Best, Read(store, bow, distance).Best);
        store.SetInt(keys[Shots], Count);
        store.SetInt(keys[BestFigure], best);
        store.SetInt(keys[CentreX], (int)MathF.Round(centre.X * 10f));
        store.SetInt(keys[CentreY], (int)MathF.Round(centre.Y * 10f));
        store.SetInt(keys[SpreadFigure], (int)MathF.Round(Spread * 10f));
    }

    public static Kept Read(PreferencesStore store, int bow, int distance)
    {
        var keys = Keys(bow, distance);
        return new(
            Math.Max(0, store.GetInt(keys[Shots])),
            Math.Clamp(store.GetInt(keys[BestFigure]), 0, 100),
            store.GetInt(keys[CentreX]),
            store.GetInt(keys[CentreY]),
            Math.Max(0, store.GetInt(keys[SpreadFigure])));
    }
}

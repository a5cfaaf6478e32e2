using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Shared;

/// <summary>
/// The level map's row of players' levels: each file in the shared folder with its own medal and best score. A
/// file dropped there by hand is checked (its level and its win) on its first click, and played only if it holds.
/// </summary>
internal sealed class SharedLevelRow : Behaviour
{
    public const int Cards = 5;
    public const float CardWidth = 170f, CardHeight = 48f, CardGap = 178f, FirstX = -392f;

    public Text notice = null!;
    public readonly Button[] cards = new Button[Cards];
    public readonly Text[] names = new Text[Cards];
    public readonly Text[] records = new Text[Cards];
    private List<(string Path, SharedLevelFile File, bool Proven)> _listed = [];

    protected override void BeforeFirstFrame() => Refresh();

    /// <summary>Reads the folder again and fills the cards; files past the row's room wait their turn.</summary>
    public void Refresh()
    {
        var world = World.Current;
        _listed = SharedLevels.Listed(world, Cards);
        for (int i = 0; i < Cards; i++)
        {
            bool shown = i < _listed.Count;
            cards[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            var (_, file, proven) = _listed[i];
            names[i].Value = file.Name;
            int medal = SharedPlay.Medal(world.Preferences, file.Id);
            records[i].Local = !proven ? Texts.SharedUnchecked
                : medal == 0 ? Texts.SharedNotWon
                : Texts.SharedRecord(MedalRules.MedalName(medal), SharedPlay.BestScore(world.Preferences, file.Id));
        }
        notice.Local = _listed.Count == 0 ? Texts.SharedNone : null;
    }

    public void OnCardClick(int index)
    {
        if (index >= _listed.Count) return;
        var world = World.Current;
        AudioClipManager.Instance?.Play(MenuSounds.Button);
        var (path, file, proven) = _listed[index];
        SharedLevel? level;
        string problem;
        if (proven)
        {
            // Proven here before: the level is read and checked again, the win is not played again.
            var layout = file.Layout(out problem);
            level = layout is null || StepReplay.Decode(file.Replay, out _) is not { } replay ? null : new SharedLevel(file, layout, replay);
        }
        else
        {
            level = SharedLevels.Check(file, out problem);
            if (level is not null) world.Preferences.SetInt(SharedLevels.ProvenKey(file.Id), 1);
        }
        if (level is null)
        {
            world.Log.Error($"shared levels: refused '{path}': {problem}");
            notice.Local = Texts.SharedRefused(file.Name, problem);
            return;
        }
        SharedLevels.Play(world, level.Id, level.Layout, file.LevelJson, "LevelSelection");
    }

    /// <summary>The row along the bottom of the map: its title, the cards and a line for what went wrong.</summary>
    public static SharedLevelRow Build(SceneObject hud)
    {
        // Between the map's hint and the strip a host's banner may take at the bottom.
        var strip = Picture(hud, "SharedLevels", 0f, -300f, 1280f, 50f, null);
        strip.Color = new Color(0f, 0f, 0f, 0.35f);
        // The map's drag goes on under the strip; only its cards take a press.
        strip.BlocksPointer = false;
        var node = strip.SceneObject;
        var row = node.AddComponent<SharedLevelRow>();
        Label(node, "Title", -562f, 2f, Texts.SharedRow, 19f, Color.White, 140f, Outline);
        row.notice = Label(node, "Notice", 40f, 2f, Texts.None, 22f, Color.White, 960f, Outline);
        for (int i = 0; i < Cards; i++)
        {
            int index = i;
            var card = PillButton(node, "Card" + i, FirstX + i * CardGap, 0f, (int)CardWidth, (int)CardHeight, Blue, "", null, () => row.OnCardClick(index));
            card.SceneObject.FindChild("Caption")!.SetActive(false);
            row.cards[i] = card;
            row.names[i] = Label(card.SceneObject, "Name", 0f, 9f, "", 18f, Color.White, CardWidth - 24f, Outline);
            row.records[i] = Label(card.SceneObject, "Record", 0f, -11f, Texts.None, 14f, Color.Hex("#fff3c4"), CardWidth - 20f, Outline);
            card.SceneObject.SetActive(false);
        }
        return row;
    }
}

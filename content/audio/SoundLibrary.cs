using Quillstorm.Engine;
using Quillstorm.Game;

namespace Quillstorm.Content;

/// <summary>
/// Every sound of the game, synthesized on first use (or read back from <see cref="SoundStore"/>) and cached. Clip names are "ingame-&lt;cue&gt;" and "menu-&lt;cue&gt;".
/// The list accessors generate all missing clips in parallel.
/// </summary>
public static class SoundLibrary
{
    private static readonly InGameSounds[] InGameCues = Enum.GetValues<InGameSounds>();
    private static readonly MenuSounds[] MenuCues = Enum.GetValues<MenuSounds>();

    private static readonly Lazy<AudioClip>[] InGameCache =
        InGameCues.Select(c => new Lazy<AudioClip>(() => SoundStore.LoadOrMake("ingame-" + c, () => SoundSynth.Generate(c)), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    private static readonly Lazy<AudioClip>[] MenuCache =
        MenuCues.Select(c => new Lazy<AudioClip>(() => SoundStore.LoadOrMake("menu-" + c, () => SoundSynth.Generate(c)), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    private static readonly Lazy<IReadOnlyList<AudioClip>> InGameList = new(() =>
    {
        GenerateAll();
        return Array.AsReadOnly(InGameCache.Select(l => l.Value).ToArray());
    });

    private static readonly Lazy<IReadOnlyList<AudioClip>> MenuList = new(() =>
    {
        GenerateAll();
        return Array.AsReadOnly(MenuCache.Select(l => l.Value).ToArray());
    });

    private static readonly Lazy<AudioClip> UnlockCache = new(() => SoundStore.LoadOrMake("ui-Unlock", SoundSynth.GenerateUnlock), LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly Lazy<IReadOnlyList<AudioClip>> Distinct = new(() =>
        Array.AsReadOnly(MenuList.Value.Concat(InGameList.Value).Append(UnlockCache.Value).Distinct().ToArray()));

    /// <summary>The achievement toast's cue, heard over every scene.</summary>
    public static AudioClip Unlock => UnlockCache.Value;

    public static AudioClip InGame(InGameSounds cue)
    {
        int i = (int)cue;
        if (i < 0 || i >= InGameCache.Length) throw new ArgumentOutOfRangeException(nameof(cue), cue, null);
        return InGameCache[i].Value;
    }

    public static AudioClip Menu(MenuSounds cue)
    {
        int i = (int)cue;
        if (i < 0 || i >= MenuCache.Length) throw new ArgumentOutOfRangeException(nameof(cue), cue, null);
        return MenuCache[i].Value;
    }

    /// <summary>All level-scene clips; index = <see cref="InGameSounds"/> value.</summary>
    public static IReadOnlyList<AudioClip> InGameClips() => InGameList.Value;

    /// <summary>All menu-scene clips; index = <see cref="MenuSounds"/> value.</summary>
    public static IReadOnlyList<AudioClip> MenuClips() => MenuList.Value;

    /// <summary>Every clip once (menu clips first), e.g. for export.</summary>
    public static IReadOnlyList<AudioClip> AllDistinct() => Distinct.Value;

    /// <summary>Generates every clip not generated yet, in parallel; long loops first so the work spreads evenly.</summary>
    public static void GenerateAll()
    {
        var pending = MenuCues.Where(SoundSynth.IsLoop).Select(c => MenuCache[(int)c])
            .Concat(InGameCues.Where(SoundSynth.IsLoop).Select(c => InGameCache[(int)c]))
            .Concat(MenuCues.Where(c => !SoundSynth.IsLoop(c)).Select(c => MenuCache[(int)c]))
            .Concat(InGameCues.Where(c => !SoundSynth.IsLoop(c)).Select(c => InGameCache[(int)c]))
            .Append(UnlockCache)
            .Where(l => !l.IsValueCreated)
            .ToArray();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        var partitioner = System.Collections.Concurrent.Partitioner.Create(pending, loadBalance: true);
        Parallel.ForEach(partitioner, options, l => _ = l.Value);
    }
}

using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>How a drag steers the bow.</summary>
public enum AimStyle
{
    /// <summary>The drag moves a point the aim creeps toward: the aim goes on moving after the hand stops.</summary>
    Classic,
    /// <summary>The drag turns the aim itself, as mouse-look does.</summary>
    Direct,
}

/// <summary>
/// The player's aim choices. The game only reads <see cref="Current"/>; whoever hosts the game (the desktop)
/// decides where they come from and keeps them, and hears of a change through <see cref="Changed"/>.
/// </summary>
public sealed record AimOptions
{
    public const float MinSensitivity = 0.25f;
    public const float MaxSensitivity = 4f;

    /// <summary>The sensitivities the settings step through, slowest first.</summary>
    public static readonly float[] SensitivitySteps = [0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f, 3f, 4f];

    /// <summary>What runs without a host's say: the drift, at its own rate.</summary>
    public static readonly AimOptions Default = new();

    private readonly float _sensitivity = 1f;

    public AimStyle Style { get; init; } = AimStyle.Classic;

    /// <summary>Scales a drag's effect in either style; kept within <see cref="MinSensitivity"/>..<see cref="MaxSensitivity"/>.</summary>
    public float Sensitivity
    {
        get => _sensitivity;
        init => _sensitivity = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f;
    }

    /// <summary>A drag up aims down.</summary>
    public bool InvertY { get; init; }

    /// <summary>The options of one running game: each world has its own, so games side by side (tests) never share them.</summary>
    private sealed class Held
    {
        public AimOptions Options = Default;
        public Action<AimOptions>? Changed;
    }

    /// <summary>The current world's options; the harness's own (the drift) where no host chose any.</summary>
    public static AimOptions Current => World.HasCurrent ? World.Current.Part<Held>().Options : Default;

    public static AimOptions Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Part<Held>().Options;
    }

    /// <summary>The player changed a choice in the current world (not raised for <see cref="Use(AimOptions)"/>).</summary>
    public static event Action<AimOptions>? Changed
    {
        add => World.Current.Part<Held>().Changed += value;
        remove => World.Current.Part<Held>().Changed -= value;
    }

    /// <summary>Takes the host's options without telling anyone: they are what it already keeps.</summary>
    public static void Use(AimOptions options) => Use(World.Current, options);

    public static void Use(World world, AimOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Part<Held>().Options = options ?? Default;
    }

    /// <summary>The player's change: taken at once and handed to whoever keeps it.</summary>
    public static void Choose(AimOptions options)
    {
        var held = World.Current.Part<Held>();
        held.Options = options ?? Default;
        held.Changed?.Invoke(held.Options);
    }

    public static void ClearListeners(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Part<Held>().Changed = null;
    }

    public static string Code(AimStyle style) => style == AimStyle.Direct ? "direct" : "classic";

    /// <summary>"classic" or "direct", any case; null for anything else.</summary>
    public static AimStyle? ParseStyle(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "classic" => AimStyle.Classic,
        "direct" => AimStyle.Direct,
        _ => null,
    };

    /// <summary>One step up (or down) the sensitivity list from the step nearest <paramref name="now"/>, stopping at its ends.</summary>
    public static float NextSensitivity(float now, int direction)
    {
        int nearest = 0;
        for (int i = 1; i < SensitivitySteps.Length; i++)
            if (MathF.Abs(SensitivitySteps[i] - now) < MathF.Abs(SensitivitySteps[nearest] - now)) nearest = i;
        return SensitivitySteps[Math.Clamp(nearest + Math.Sign(direction), 0, SensitivitySteps.Length - 1)];
    }
}

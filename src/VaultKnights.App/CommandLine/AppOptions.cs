using VaultKnights.Engine.Rendering;
using VaultKnights.Simulation;
using VaultKnights.Simulation.Balance;

namespace VaultKnights.App.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public const int DefaultScreenshotFrames = 90;

    public bool ShowHelp { get; init; }

    /// <summary>With <see cref="ShowHelp"/>: the help of the command that was asked about (or the version).</summary>
    public string Help { get; init; } = "";

    /// <summary>Folder for preferences and the log; null means the user's config folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the random sources; null picks one and logs it.</summary>
    public int? Seed { get; init; }

    /// <summary>When set, the game renders <see cref="Frames"/> frames, saves pictures here and exits.</summary>
    public string? ScreenshotDir { get; init; }

    public int Frames { get; init; } = DefaultScreenshotFrames;

    /// <summary>Open straight into a practice match against the computer.</summary>
    public bool Practice { get; init; }

    /// <summary>Open straight into an online search.</summary>
    public bool Online { get; init; }

    /// <summary>The game server for sign-in, profile and rooms; null uses the embedded services.</summary>
    public Uri? Server { get; init; }

    /// <summary>Open straight into the tutorial, the scripted first match.</summary>
    public bool Tutorial { get; init; }

    /// <summary>With <see cref="Practice"/>: the knight to play by roster index; null keeps the one chosen last.</summary>
    public int? Knight { get; init; }

    /// <summary>With <see cref="ScreenshotDir"/>: the scripted walk through the interface to run.</summary>
    public string? Walk { get; init; }

    /// <summary><c>--walk</c> alone: print the walks and exit.</summary>
    public bool ListWalks { get; init; }

    /// <summary>Graphics detail to use and keep in the preferences; null keeps the stored setting.</summary>
    public RenderQuality? Quality { get; init; }

    /// <summary>The window's size in pixels; null opens the portrait default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Every log line on the console, not only warnings, errors and major steps.</summary>
    public bool Verbose { get; init; }

    /// <summary>Set by the <c>simulate</c> subcommand: play headless matches instead of opening the window.</summary>
    public SimulationOptions? Simulation { get; init; }

    /// <summary>Set by the <c>access-receiver</c> subcommand: receive access reports instead of opening the window.</summary>
    public AccessReceiverOptions? AccessReceiver { get; init; }

    /// <summary>Set by the <c>balance</c> subcommand: measure or search the knights' skill costs headless.</summary>
    public BalanceOptions? Balance { get; init; }

    /// <summary>Set by the <c>replay</c> subcommand: play a match record again.</summary>
    public ReplayOptions? Replay { get; init; }
}

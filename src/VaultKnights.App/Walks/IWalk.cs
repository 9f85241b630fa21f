namespace VaultKnights.App.Walks;

/// <summary>
/// A scripted walk through a part of the interface: its steps drive the pointer and the keyboard on fixed 1/60 s
/// frames and save named pictures. The script may look at the device between steps, so one walk can serve a first
/// start and a returning player alike.
/// </summary>
public interface IWalk
{
    string Name { get; }

    /// <summary>One line for the list of walks.</summary>
    string Description { get; }

    /// <summary>Walks that need a store of their own (an operator's change they make) get a fresh one in memory.</summary>
    bool FreshStore => false;

    /// <summary>A walk for a game server: it runs only with --server, grants itself nothing, and the server judges all it does.</summary>
    bool OnServer => false;

    /// <summary>Walks through a practice match start straight in one, as --practice does.</summary>
    bool PlaysPractice => false;

    /// <summary>Runs before the first frame, with the device's services in place (a walk's own set-up).</summary>
    void Prepare(WalkContext context) { }

    IEnumerable<WalkStep> Steps(WalkContext context);
}

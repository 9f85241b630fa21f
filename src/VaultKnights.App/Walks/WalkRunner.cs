/*
 * Turns a walk's steps into input and frames. Run pulls one step at a time, Do carries it out, and
 * Frame moves the game and the window on together, so the walk's code always sees the state its
 * previous step left. Time is counted in frames and not by a clock, which makes limits and pauses
 * independent of the machine's speed. A wait that runs out ends the run with code 1, while a tap
 * on a missing element throws.
 */
using System.Numerics;
using VaultKnights.App.Replay;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Raylib.Window;
using VaultKnights.Engine.UI;

namespace VaultKnights.App.Walks;

/// <summary>
/// Runs a walk in the window on fixed 1/60 s frames: only the walk's own pointer and keys reach the device, and every
/// shot is saved in the frame it asks for, so the pictures are the same on every run.
/// </summary>
public sealed class WalkRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly GameWindow _window;
    private readonly Device _device;
    private readonly string _folder;
    /// <summary>
    /// Counts over the runner's whole life, so a second Run would go on numbering where the first
    /// stopped.
    /// </summary>
    private int _shots;

    public WalkRunner(GameWindow window, Device device, string folder)
    {
        _window = window;
        _device = device;
        _folder = folder;
    }

    /// <summary>Plays a replay the walk's taps ask for, between two of its frames.</summary>
    public ReplayLauncher? Replays { get; init; }

    /// <summary>Names of the pictures saved, in order.</summary>
    public List<string> Saved { get; } = new();

    /// <summary>Runs the walk; returns the exit code (1 when a wait ran out).</summary>
    public int Run(IWalk walk, WalkContext context)
    {
        Directory.CreateDirectory(_folder);
        // The window's own input stays off for the whole walk; the finally block turns it on again
        // after a failed wait or an exception too.
        _window.FeedPointer = false;
        _window.FeedKeyboard = false;
        try
        {
            foreach (var step in walk.Steps(context))
            {
                // A quit is noticed only between steps, so a long pause runs out first. It leaves
                // the loop as a finished walk does, with code 0.
                if (_device.QuitRequested) break;
                if (!Do(step))
                {
                    _device.Log.Error($"Walk {walk.Name}: gave up waiting for {WhatOf(step)}.");
                    return 1;
                }
            }
        }
        finally
        {
            _window.FeedPointer = true;
            _window.FeedKeyboard = true;
        }
        _device.Log.Step($"Walk {walk.Name}: {Saved.Count} pictures in {_folder}.");
        return 0;
    }

    private bool Do(WalkStep step)
    {
        var pointer = _device.Pointer;
        switch (step)
        {
            case WalkStep.Press press:
                pointer.Press(press.At);
                Frame();
                break;
            case WalkStep.Release:
                pointer.Release(pointer.Position);
                Frame();
                break;
            case WalkStep.Move move:
                pointer.MoveTo(move.At);
                Frame();
                break;
            case WalkStep.Tap tap:
                var at = CentreOf(tap.ObjectName);
                // Press and release each get a frame, so the device sees the pointer down before
                // it is up. The centre is taken once: an element that moves in between is released
                // at its old place.
                pointer.Press(at);
                Frame();
                pointer.Release(at);
                Frame();
                break;
            case WalkStep.TypeText type:
                _device.Keyboard.Type(type.Text);
                Frame();
                break;
            case WalkStep.Paste paste:
                _device.Keyboard.Paste(paste.Text);
                Frame();
                break;
            case WalkStep.PressKey key:
                _device.Keyboard.Press(key.Key);
                Frame();
                break;
            case WalkStep.Resize resize:
                _window.Resize(resize.Width, resize.Height);
                Frame();
                break;
            case WalkStep.ToggleFullscreen:
                _window.ToggleFullscreen();
                Frame();
                break;
            case WalkStep.Pause wait:
                // Half a second is about 30 frames; zero seconds runs none.
                for (var t = 0.0; t < wait.Seconds; t += FrameSeconds) Frame();
                break;
            case WalkStep.WaitUntil until:
                // The condition is tested before the first frame, so one already met costs no
                // frame, and before the limit, so it still counts when met at the last moment.
                for (var t = 0.0; !until.Condition(); t += FrameSeconds)
                {
                    if (t > until.LimitSeconds) return false;
                    Frame();
                }
                break;
            case WalkStep.FastForward forward:
                for (var t = 0.0; !forward.Condition(); t += FrameSeconds)
                {
                    if (t > forward.LimitSeconds) return false;
                    // Steps the device directly instead of calling Frame: game time passes in the
                    // same 1/60 s steps, but no window frame is run and no pending replay is
                    // started.
                    _device.Step(FrameSeconds);
                }
                break;
            case WalkStep.Shot shot:
                // The number is raised before use, so a first shot named "home" becomes
                // 01-home.png. Taking a shot also moves the game on by one frame.
                var path = Path.Combine(_folder, $"{++_shots:D2}-{shot.Name}.png");
                Frame(() => ScreenCapture.SavePng(path));
                _device.Log.Step($"Screenshot {path}");
                Saved.Add(shot.Name);
                break;
        }
        return true;
    }

    private static string WhatOf(WalkStep step) => step switch
    {
        WalkStep.WaitUntil until => until.What,
        WalkStep.FastForward forward => forward.What,
        _ => step.ToString(),
    };

    private void Frame(Action? beforeSwap = null)
    {
        // A pending replay runs first, so it never starts in the middle of a frame.
        Replays?.RunPending(_window);
        _window.RunFrame(_device, FrameSeconds, beforeSwap);
    }

    /// <summary>
    /// Looks the element up at the moment of the tap, so a walk must wait until it exists. An
    /// element without a RectTransform throws the same exception as a missing one.
    /// </summary>
    private Vector2 CentreOf(string objectName)
    {
        var rect = _device.Find(objectName)?.GetComponent<RectTransform>()
                   ?? throw new InvalidOperationException($"The walk wants to tap '{objectName}', which is not on screen.");
        return rect.ScreenRect.Center;
    }
}

using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Presentation.Pause;

/// <summary>
/// Esc's menu on every screen: the settings with Resume, and in a match "Leave match", which asks first and says
/// what leaving costs; outside a match "Quit game" instead. The window's close button during a match opens it too
/// (pressed again, it asks to leave). A match with no other device in it (practice, the tutorial, a match the
/// computer took over) stands still while the menu is open; an online match goes on, as the other player's does.
/// While it is open the board takes no input.
/// </summary>
[FollowsChanges]
public sealed class PauseMenu : Component
{
    private PauseMenuView _view = null!;

    public bool IsOpen { get; private set; }

    /// <summary>The leave question is shown.</summary>
    public bool IsAsking { get; private set; }

    /// <summary>A match that leaving would lose is being played.</summary>
    public bool InMatch => Device.Scenes.ActiveScene == MainScene.Name && Device.Get<GameManager>() is { IsGameEnd: false };

    public PauseMenuView View => _view;

    /// <summary>Makes the menu, closed, on a canvas above every other that lives across scenes.</summary>
    public static PauseMenu Create(Device device)
    {
        var view = PauseMenuView.Build(device);
        var menu = view.Object.AddComponent<PauseMenu>();
        menu._view = view;
        view.Resume.OnClick.AddListener(menu.Resume);
        view.LeaveOrQuit.OnClick.AddListener(menu.LeaveOrQuit);
        view.ConfirmLeave.OnClick.AddListener(menu.Leave);
        view.KeepPlaying.OnClick.AddListener(() => menu.Ask(false));
        view.Settings.Changed += () => menu.Relabel();
        return menu;
    }

    protected override void Awake()
    {
        if (!ClaimInstance<PauseMenu>()) return;
        Object.KeepAcrossScenes = true;
        Device.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => Device.Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        if (!Device.Keyboard.WasPressed(Key.Escape)) return;
        if (IsAsking) Ask(false);
        else if (IsOpen) Resume();
        else Open();
    }

    /// <summary>
    /// The window's close button: in a match it opens the menu (or, when open, asks to leave) and returns true;
    /// elsewhere it returns false and the game may close.
    /// </summary>
    public bool TakeCloseRequest()
    {
        if (!InMatch) return false;
        if (!IsOpen) Open();
        else Ask(true);
        return true;
    }

    public void Open()
    {
        IsOpen = true;
        IsAsking = false;
        Device.Time.IsPaused = StandsStill();
        Relabel();
        _view.Show(open: true, asking: false);
        Log.Step(Device.Time.IsPaused ? "Paused." : "Menu open; the match goes on.");
    }

    public void Resume()
    {
        IsOpen = false;
        IsAsking = false;
        Device.Time.IsPaused = false;
        _view.Show(open: false, asking: false);
    }

    private void LeaveOrQuit()
    {
        if (InMatch) Ask(true);
        else Device.Quit();
    }

    private void Ask(bool asking)
    {
        IsAsking = asking && InMatch;
        if (IsAsking) _view.ShowCost(LeaveCost());
        _view.Show(open: true, asking: IsAsking);
    }

    /// <summary>
    /// Leaves as a player who walks out does: out of the room (the other device's computer takes over) and back to
    /// the lobby; the loss taken as the match's stake when it started stays.
    /// </summary>
    private void Leave()
    {
        if (!InMatch) return;
        Resume();
        Log.Step("The player left the match.");
        if (Device.Get<NetworkManager>() is { } network) network.LeaveGame();
        else Device.Scenes.LoadScene(NetworkManager.LobbyScene);
    }

    private string LeaveCost()
    {
        var stake = Device.Get<DataManager>()?.RatingLostOnLoss ?? 0;
        return stake > 0
            ? string.Format(SettingsPanel.Say(Device, TextName.LeaveCost), stake)
            : SettingsPanel.Say(Device, TextName.LeaveLoss);
    }

    /// <summary>Nobody else plays this match: it waits for the player.</summary>
    private bool StandsStill()
    {
        var scene = Device.Scenes.ActiveScene;
        if (scene == TutorialScene.Name) return true;
        return scene == MainScene.Name && Device.Get<GameHandler>() is { IsAI: true };
    }

    private void Relabel() => _view.Relabel(InMatch, StandsStill());

    private void OnSceneLoaded(string scene)
    {
        if (IsOpen) Resume();
    }
}

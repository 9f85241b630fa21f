using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Pause;

/// <summary>
/// The player's settings as rows of a label and a button showing the value: sound on or off ("AudioMute"), the
/// language (every text switches at once), fullscreen and the graphics quality (auto, high, low; saved). Each press
/// changes the setting at once. Any popup can hold it: the pause menu does, the lobby's settings can.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const float RowHeight = 140f;

    private readonly List<Row> _rows = new();
    private bool _shownFullscreen;

    /// <summary>Raised after a setting changed (the language too), so the holder can relabel itself.</summary>
    public event Action? Changed;

    /// <summary>The rows' buttons by setting, for tests and scripted walks.</summary>
    public IReadOnlyDictionary<TextName, Button> Buttons => _rows.ToDictionary(r => r.Name, r => r.Button);

    /// <summary>Builds the rows from the top of <paramref name="parent"/> down, <see cref="RowHeight"/> apart.</summary>
    public static SettingsPanel Build(RectTransform parent, float width)
    {
        var panel = parent.Object.AddComponent<SettingsPanel>();
        panel.AddRow(parent, width, TextName.Sound, ToggleSound, d => OnOff(d, !IsMuted(d)));
        panel.AddRow(parent, width, TextName.Language, d => d.Get<TextManager>()?.ChangeLanguage(), d => Say(d, TextName.CurrentLang));
        panel.AddRow(parent, width, TextName.Fullscreen, d => d.GetService<IWindowControl>()?.ToggleFullscreen(), d => OnOff(d, d.GetService<IWindowControl>()?.IsFullscreen == true));
        panel.AddRow(parent, width, TextName.Graphics, NextQuality, d => Say(d, QualityText(RenderQualitySetting.Read(d.Preferences))));
        return panel;
    }

    /// <summary>Puts every label and value in the current language and state.</summary>
    public void Refresh()
    {
        foreach (var row in _rows)
        {
            row.Label.Value = Say(Device, row.Name);
            row.Value.Value = row.Read(Device);
        }
        // The window is the only place fullscreen can change.
        var window = Device.GetService<IWindowControl>();
        _shownFullscreen = window?.IsFullscreen == true;
        foreach (var row in _rows.Where(r => r.Name == TextName.Fullscreen)) row.Button.Interactable = window != null;
    }

    /// <summary>F11 switches fullscreen with the settings open too: the row follows the window.</summary>
    protected override void Update()
    {
        if (Device.GetService<IWindowControl>() is { } window && window.IsFullscreen != _shownFullscreen) Refresh();
    }

    private void AddRow(RectTransform parent, float width, TextName name, Action<Device> change, Func<Device, string> read)
    {
        var y = -RowHeight * (_rows.Count + 0.5f);
        var rect = Rect(parent, name + "Row", Top, V(0, y), V(width, RowHeight - 20f));
        Panel(rect, Palette.Panel, 28f);
        var label = Label(Rect(rect, "Label", V(0f, 0.5f), V(width * 0.27f, 0), V(width * 0.46f, RowHeight - 30f)), "", 50f, alignment: TextAlignment.Left);
        var buttonRect = Rect(rect, name + "Button", V(1f, 0.5f), V(-width * 0.22f - 14f, 0), V(width * 0.44f, RowHeight - 44f));
        Panel(buttonRect, Palette.Side[0], 30f, Palette.PanelOutline, 5f);
        var value = Label(Full(buttonRect, "Value"), "", 46f);
        var button = UiKit.Button(buttonRect, () => Press(change));
        _rows.Add(new Row(name, label, value, button, read));
    }

    private void Press(Action<Device> change)
    {
        change(Device);
        Device.Preferences.Save();
        Refresh();
        Changed?.Invoke();
    }

    private static bool IsMuted(Device device) =>
        device.Get<AudioManager>()?.IsMute ?? device.Preferences.GetInt(AudioManager.MutePreference, 0) == 1;

    private static void ToggleSound(Device device)
    {
        if (device.Get<AudioManager>() is { } audio) audio.OnOffAudio();
        else device.Preferences.SetInt(AudioManager.MutePreference, IsMuted(device) ? 0 : 1);
    }

    private static void NextQuality(Device device)
    {
        var next = (RenderQuality)(((int)RenderQualitySetting.Read(device.Preferences) + 1) % Enum.GetValues<RenderQuality>().Length);
        RenderQualitySetting.Save(device.Preferences, next);
        if (device.GetService<IWindowControl>() is { } window) window.Quality = next;
        device.Log.Step($"Graphics quality {next}.");
    }

    private static TextName QualityText(RenderQuality quality) => quality switch
    {
        RenderQuality.High => TextName.GraphicsHigh,
        RenderQuality.Low => TextName.GraphicsLow,
        _ => TextName.GraphicsAuto,
    };

    private static string OnOff(Device device, bool on) => Say(device, on ? TextName.On : TextName.Off);

    internal static string Say(Device device, TextName key) => device.Get<TextManager>()?.GetText(key) ?? key.ToString();

    private sealed record Row(TextName Name, Text Label, Text Value, Button Button, Func<Device, string> Read);
}

using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// The lobby scene: the current knight's figure on the layer "ViewChar" before the lobby camera, and over it the
/// header, the strip of five panels with its bar, the popup layer and the fade.
/// </summary>
public static class LobbyScene
{
    public const string Name = NetworkManager.LobbyScene;

    /// <summary>World units of camera travel per panel for a strip of the reference width.</summary>
    public const float CameraHalfWidth = Canvas.ReferenceWidth / 470f / 2f;

    /// <summary>The layer of the knight panel's detail figures: outlined like the lobby figure, but no ray cast finds them.</summary>
    public const string DetailLayer = "ViewDetail";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Device device)
    {
        if (device.Get<ResourceManager>() is { } resources) LobbyPictures.FillResources(resources);
        var knight = CheckCurrentKnight(device);

        var cameraObject = device.Create("Main Camera");
        cameraObject.Position = new Vector3(0f, 0.55f, -10f);
        var camera = cameraObject.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = CameraHalfWidth * 16f / 9f,
            MinHalfWidth = CameraHalfWidth,
            Background = Palette.Background,
        });
        // The strip of screen-wide panels and their figures keep the portrait shape in any window: a wider one shows
        // them in a centred column.
        cameraObject.AddComponent(new ScreenFrame { Margin = Palette.Dim with { A = 1f } });
        var outline = cameraObject.AddComponent(new OutlineEffect { Color = Palette.Gold, Width = 5f });
        outline.Layers.UnionWith([LobbyPanelController.ViewCharLayer, DetailLayer]);

        var canvas = Canvas.Create(device, "LobbyCanvas");
        var root = canvas.Object.GetComponent<RectTransform>()!;
        // The backlights stand in the world behind the home figure and the detail figure, never over them.
        LobbyRays.Build(device, "HomeRays", new Vector3(0f, 0.72f, 2f), 0.95f);
        LobbyRays.Build(device, "DetailRays", new Vector3(-(CameraHalfWidth * 2f + 0.65f), 1.5f, 2f), 0.8f);
        var labels = new[] { nameof(TextName.Shop), nameof(TextName.Mafia), nameof(TextName.Main), nameof(TextName.Event), nameof(TextName.Setting) };
        var panels = LobbyPanelController.Build(root, canvas, camera, labels);
        var strip = root.Object.Find("PanelStrip")!.GetComponent<RectTransform>()!;
        panels.SetPanel(0, UI_Shop.Build(strip));
        var collection = UI_Char.Build(strip);
        panels.SetPanel(1, collection);
        var home = UI_Lobby.Build(strip);
        panels.SetPanel(2, home);
        LobbySparkles.Attach(home.Object.GetComponent<RectTransform>()!);
        panels.SetPanel(3, UI_Event.Build(strip));
        panels.SetPanel(4, UI_Menu.Build(strip));
        var header = UI_UserInfo.Build(root, canvas.Size.X);
        var lobby = LobbyUIManager.Build(root, ui => SafeLevelUpPopup.Build(ui));
        lobby._userInfo = header;
        UI_Reward.Build(root);
        var lobbyModels = Enumerable.Range(0, KnightRoster.Count).Select(k => LobbyKnight(device, k)).ToArray();
        var detailModels = Enumerable.Range(0, KnightRoster.Count).Select(k => DetailKnight(device, k)).ToArray();
        collection.SetModels(lobbyModels, detailModels);
        panels.ViewChar = lobbyModels[knight];
    }

    /// <summary>A knight's figure beside its details on the knight panel, one panel to the left of home.</summary>
    private static SceneObject DetailKnight(Device device, int knight)
    {
        var rig = KnightLooks.Build(device, knight);
        rig.Root.Layer = DetailLayer;
        rig.Root.Position = new Vector3(-(CameraHalfWidth * 2f + 0.65f), 1.25f, 0f);
        rig.Root.LocalScale = new Vector3(0.85f);
        rig.Body.LocalEulerAngles = new Vector3(-20f, 200f, 0f);
        return rig.Root;
    }

    /// <summary>The current knight's figure, turned toward the camera, on the layer the swipe watcher's ray cast finds.</summary>
    private static SceneObject LobbyKnight(Device device, int knight)
    {
        var rig = KnightLooks.Build(device, knight);
        rig.Root.Layer = LobbyPanelController.ViewCharLayer;
        rig.Root.GetComponent<BoxCollider>()!.Size = new Vector3(0.8f, 1.2f, 0.8f);
        rig.Root.Position = new Vector3(0f, 0.35f, 0f);
        rig.Root.LocalScale = new Vector3(1.3f);
        rig.Body.LocalEulerAngles = new Vector3(-20f, 180f, 0f);
        return rig.Root;
    }

    /// <summary>
    /// The current knight must be an owned one: a stored "RecentChar" out of range or naming a knight not owned
    /// (a preference left from another profile) falls back to the first owned knight, saved.
    /// </summary>
    public static int CheckCurrentKnight(Device device)
    {
        var roster = device.Get<KnightsManager>();
        var knights = device.Get<DataManager>()?.User_Data?.Knights;
        if (roster == null || knights == null) return 0;
        var current = roster.CurrentKnight;
        if (current >= 0 && current < knights.Length && knights[current].K_Level >= 1) return current;
        var first = Array.FindIndex(knights, k => k.K_Level >= 1);
        roster.CurrentKnight = Math.Max(first, 0);
        device.Preferences.SetInt(KnightsManager.RecentCharPreference, roster.CurrentKnight);
        device.Preferences.Save();
        return roster.CurrentKnight;
    }
}

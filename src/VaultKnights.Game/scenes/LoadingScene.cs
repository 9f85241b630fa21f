/*
 * Builds the start-up screen in one pass from code: Build makes the manager, the camera and the
 * canvas, then fills the public fields of a single LoadUIManager with the widgets it lays out.
 * Three private helpers each build one panel under the same canvas root and write their widgets
 * into that same object. The widgets that depend on the state of start-up are then switched off,
 * and only at the end does the LoadUIManager join the canvas. Nothing here handles a press or
 * decides what to show; that is left to whoever holds those fields.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// The loading scene "Loading", build index 1: its manager (which makes the run's persistent set on the first
/// arrival) and the loading screen with the sign-in choices, the loading text, the nickname panel, the update popup
/// and the failure panel.
/// </summary>
public static class LoadingScene
{
    /// <summary>
    /// Order matters here: the manager comes before any label, the panel helpers before the hiding
    /// loop that reads their fields, and attaching the LoadUIManager comes last.
    /// </summary>
    public static void Build(Device device)
    {
        // First, so the persistent set (the language texts among it) exists before the screen is laid out.
        device.Create(nameof(LoadManager)).AddComponent<LoadManager>();
        StartupScreen.Camera(device);
        var canvas = Canvas.Create(device, "LoadingCanvas");
        var root = canvas.Object.GetComponent<RectTransform>()!;
        // A plain object for now, so its fields can be filled one by one before it becomes a
        // component.
        var ui = new LoadUIManager { background = StartupScreen.Backdrop(root) };
        Picture(Rect(root, "Logo", Top, V(0, -440), V(600, 600)), StartupPictures.Logo);
        Label(Rect(root, "Title", Top, V(0, -820), V(1000, 140)), "VaultKnights", 110f, Palette.Gold);

        ui.signInNotice = Label(Rect(root, "SignInNotice", Bottom, V(0, 880), V(1000, 90)), "", 46f, Palette.SideLight[1]);
        ui.appleBtn = StartupScreen.Button(root, "AppleButton", Bottom, V(0, 800), V(760, 150), Palette.Ink, "AppleLogin");
        ui.googleBtn = StartupScreen.Button(root, "GoogleButton", Bottom, V(0, 640), V(760, 150), Palette.PanelLight, "GoogleLogin", Palette.Ink);
        ui.guestBtn = StartupScreen.Button(root, "GuestButton", Bottom, V(0, 460), V(760, 150), Palette.Side[0], "GuestLogin");
        ui.loadingText = Label(Rect(root, "LoadingText", Bottom, V(0, 240), V(460, 100)), "", 64f, alignment: TextAlignment.Left);
        ui.connectText = Label(Rect(root, "ConnectText", Bottom, V(0, 150), V(1000, 80)), "", 40f, Palette.SteelLight, outline: 3f);
        // What start-up found damaged and mended, under the title (each notice up to two lines).
        ui.noticeTexts = Enumerable.Range(0, LoadUIManager.NoticeLines).Select(i =>
        {
            // Notices stack downward 110 units apart: index 0 sits at -950 and index 1 at -1060,
            // which leaves 10 units between boxes 100 high.
            var notice = Label(Rect(root, $"StartupNotice{i}", Top, V(0, -950 - 110 * i), V(980, 100)), "", 38f, Palette.SideLight[1], outline: 3f);
            notice.Wrap = true;
            // Hidden here because the notices are not in the list of the hiding loop below.
            notice.Object.SetActive(false);
            return notice;
        }).ToArray();

        BuildNicknamePanel(root, ui);
        BuildUpdatePopup(root, ui);
        BuildFailurePanel(root, ui);
        // Leaves only the backdrop, logo and title showing. The guest notice is switched off by
        // itself as well as through its parent, so showing the nickname panel does not bring it
        // up.
        foreach (var hidden in new[] { ui.signInNotice.Object, ui.appleBtn.Object, ui.googleBtn.Object, ui.guestBtn.Object,
                     ui.loadingText.Object, ui.connectText.Object, ui.nickNamePanel.Object, ui.guestNotice, ui.updatePopup, ui.failurePanel })
            hidden.SetActive(false);
        // Attached only now, so the component joins the scene with every widget reference already
        // set.
        canvas.Object.AddComponent(ui);
    }

    private static void BuildNicknamePanel(RectTransform root, LoadUIManager ui)
    {
        var panel = Rect(root, "NickNamePanel", Center, V(0, 0), V(900, 780));
        Panel(panel, Palette.PanelLight, 48f, Palette.PanelOutline, 6f).RaycastTarget = true;
        StartupScreen.LanguageLabel(Rect(panel, nameof(TextName.NickNameInfo), Center, V(0, 290), V(800, 100)), 60f, Palette.Ink);

        var fieldRect = Rect(panel, "NickNameField", Center, V(0, 140), V(760, 130));
        var fieldBack = Panel(fieldRect, Color.White, 30f, Palette.SteelDark, 5f);
        fieldBack.RaycastTarget = true;
        var value = Label(Full(fieldRect, "Text"), "", 58f, Palette.Ink, TextAlignment.Center, outline: 0f);
        var placeholder = Label(Full(fieldRect, "Placeholder"), "", 50f, Palette.Steel, TextAlignment.Center, outline: 0f);
        // The label has no text and MyText gets no argument, so this name is all that ties the
        // placeholder to its language key; set it before adding MyText.
        placeholder.Object.Name = nameof(TextName.NickNameInfo);
        placeholder.Object.AddComponent<MyText>();
        ui.nickInputField = fieldRect.Object.AddComponent(new InputField { TextComponent = value, Placeholder = placeholder, CaretColor = Palette.Ink });

        ui.nickStateText = Label(Rect(panel, "StateText", Center, V(0, 10), V(800, 80)), "", 42f, Palette.Side[1], outline: 0f);
        ui.okBtn = StartupScreen.Button(panel, "OkButton", Center, V(0, -130), V(380, 130), Palette.Side[0], nameof(TextName.OK));
        var notice = StartupScreen.LanguageLabel(Rect(panel, nameof(TextName.GuestNotice), Center, V(0, -290), V(820, 130)), 38f, Palette.SteelDark);
        ui.guestNotice = notice.Object;
        // Kept as a RectTransform, unlike the other two panels, which are kept as scene objects.
        ui.nickNamePanel = panel;
    }

    private static void BuildUpdatePopup(RectTransform root, LoadUIManager ui)
    {
        var popup = Full(root, "UpdatePopup");
        // The full-screen dim, black at 60 percent, is the raycast target, so it takes presses
        // outside the box too.
        Panel(popup, new Color(0f, 0f, 0f, 0.6f)).RaycastTarget = true;
        var box = Rect(popup, "Box", Center, V(0, 0), V(880, 560));
        Panel(box, Palette.PanelLight, 48f, Palette.PanelOutline, 6f);
        StartupScreen.LanguageLabel(Rect(box, nameof(TextName.VersionNotice), Center, V(0, 90), V(800, 240)), 54f, Palette.Ink);
        ui.downloadBtn = StartupScreen.Button(box, "DownLoadButton", Center, V(0, -160), V(420, 130), Palette.Side[0], nameof(TextName.DownLoad));
        // The whole popup is stored, not the box, so toggling it takes the dim along.
        ui.updatePopup = popup.Object;
    }

    private static void BuildFailurePanel(RectTransform root, LoadUIManager ui)
    {
        // Shares the lower part of the screen with the sign-in buttons, so the two overlap if
        // shown together.
        var panel = Rect(root, "FailurePanel", Bottom, V(0, 520), V(900, 400));
        Panel(panel, Palette.PanelLight, 48f, Palette.PanelOutline, 6f).RaycastTarget = true;
        ui.failureText = Label(Rect(panel, "FailureText", Center, V(0, 80), V(820, 160)), "", 50f, Palette.Ink, outline: 0f);
        ui.failureText.Wrap = true;
        ui.retryBtn = StartupScreen.Button(panel, "RetryButton", Center, V(0, -100), V(420, 130), Palette.Side[0], nameof(TextName.Retry));
        ui.failurePanel = panel.Object;
    }
}

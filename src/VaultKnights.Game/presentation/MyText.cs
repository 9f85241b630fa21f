using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// A text that fills itself from the language table: when it starts it shows the language text whose key is its
/// object's name and registers with the language service, which relabels it at every change of language. It
/// works on the text widget of its own object (the engine's text widget cannot be extended, so this sits beside it).
/// </summary>
public sealed class MyText : Component
{
    protected override void Start()
    {
        var text = Object.GetComponent<Text>();
        var language = Device.Get<TextManager>();
        if (text == null || language == null) return;
        language.SetTextObejct(text);
        text.Value = language.GetText(Object.Name);
    }
}

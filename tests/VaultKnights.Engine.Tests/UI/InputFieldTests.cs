using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private sealed class Rig
    {
        public readonly Device Device = new() { RethrowFaults = true };
        public readonly InputField Field;
        public readonly InputField Other;
        public readonly List<string> Changes = new();
        public int Submits;

        public Rig()
        {
            using var _ = Device.Enter();
            var root = Canvas.Create(Device).Object.GetComponent<RectTransform>()!;
            Field = MakeField(root, "Field", new Vector2(0, 300));
            Other = MakeField(root, "Other", new Vector2(0, -300));
            Field.CharacterLimit = 5;
            Field.ValueChanged += Changes.Add;
            Field.OnSubmit.AddListener(() => Submits++);
            Device.Step(1 / 60.0);
        }

        private InputField MakeField(RectTransform root, string name, Vector2 at)
        {
            var rect = root.CreateChild(name);
            rect.SetAnchored(new Vector2(0.5f, 0.5f), at, new Vector2(600, 120));
            rect.Object.AddComponent<Image>();
            var text = rect.CreateChild("Text");
            text.Stretch();
            return rect.Object.AddComponent(new InputField { TextComponent = text.Object.AddComponent<Text>() });
        }

        public void Tap(SceneObject obj)
        {
            var at = obj.GetComponent<RectTransform>()!.ScreenRect.Center;
            Device.Pointer.Press(at);
            Device.Step(1 / 60.0);
            Device.Pointer.Release(at);
            Device.Step(1 / 60.0);
        }

        public void Keys(Action<Keyboard> feed)
        {
            feed(Device.Keyboard);
            Device.Step(1 / 60.0);
        }
    }

    [Fact]
    public void OnlyTheTappedFieldTakesKeysAndATapElsewhereEndsTheEditing()
    {
        var rig = new Rig();
        rig.Keys(k => k.Type("x"));
        Assert.Equal("", rig.Field.Text);

        rig.Tap(rig.Field.Object);
        Assert.True(rig.Field.IsFocused);
        rig.Keys(k => k.Type("ab"));
        rig.Tap(rig.Other.Object);
        Assert.False(rig.Field.IsFocused);
        Assert.True(rig.Other.IsFocused);
        rig.Keys(k => k.Type("c"));
        Assert.Equal("ab", rig.Field.Text);
        Assert.Equal("c", rig.Other.Text);
    }

    [Fact]
    public void TypingPastingAndBackspaceKeepToTheLimitAndRaiseOneChangeEach()
    {
        var rig = new Rig();
        rig.Tap(rig.Field.Object);
        rig.Keys(k => k.Type("가나"));
        rig.Keys(k => k.Paste("다라\n마바사"));
        Assert.Equal("가나다라 ", rig.Field.Text);
        rig.Keys(k =>
        {
            k.Press(Key.Backspace);
            k.Press(Key.Backspace);
        });
        Assert.Equal("가나다", rig.Field.Text);
        Assert.Equal(["가나", "가나다라 ", "가나다라", "가나다"], rig.Changes);
        rig.Keys(k => k.Type("\u0001\t"));
        Assert.Equal("가나다", rig.Field.Text);
    }

    [Fact]
    public void AHandlerMayRewriteTheTextItIsGiven()
    {
        var rig = new Rig();
        rig.Field.ValueChanged += t => rig.Field.Text = t.ToUpperInvariant();
        rig.Tap(rig.Field.Object);
        rig.Keys(k => k.Type("ab"));
        Assert.Equal("AB", rig.Field.Text);
        Assert.Equal(["ab", "AB"], rig.Changes);
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEditing()
    {
        var rig = new Rig();
        rig.Tap(rig.Field.Object);
        rig.Keys(k =>
        {
            k.Type("ok");
            k.Press(Key.Enter);
        });
        Assert.Equal(1, rig.Submits);
        Assert.False(rig.Field.IsFocused);
        rig.Keys(k => k.Type("z"));
        Assert.Equal("ok", rig.Field.Text);
    }

    [Fact]
    public void AHiddenFieldLosesTheKeyboard()
    {
        var rig = new Rig();
        rig.Tap(rig.Field.Object);
        rig.Field.Object.SetActive(false);
        Assert.False(rig.Field.IsFocused);
        rig.Field.Object.SetActive(true);
        rig.Keys(k => k.Type("q"));
        Assert.Equal("", rig.Field.Text);
    }
}

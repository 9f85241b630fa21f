/*
 * Checks which objects an OutlineEffect covers and when a camera has an effect to draw. Coverage
 * comes from the layers named on the effect and passes down from an object to everything below it.
 * OutlineEffect.Of is the lookup by camera, and it gives null unless the effect is enabled and has
 * a layer.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Engine.Tests.Rendering;

public class OutlineEffectTests
{
    [Fact]
    public void It_covers_what_lies_under_an_outlined_layer_and_nothing_else()
    {
        var device = new Device();
        var effect = device.Create("Camera").AddComponent<OutlineEffect>();
        effect.Layers.Add("ViewChar");
        var model = device.Create("Model");
        model.Layer = "ViewChar";
        // Body and hand get no layer of their own here, so they can be covered only through the
        // model above them.
        var body = device.Create("Body", model);
        var hand = device.Create("Hand", body);
        var other = device.Create("Other");
        var otherPart = device.Create("Part", other);

        Assert.True(effect.Covers(model));
        Assert.True(effect.Covers(hand));
        Assert.False(effect.Covers(otherPart));
        // A part taken onto a layer of its own under an outlined parent is still part of the model.
        hand.Layer = "Default";
        Assert.True(effect.Covers(hand));
        // With the width left as it is, 2000 gives 10 pixels, one two-hundredth of the value
        // passed in.
        Assert.Equal(10f, effect.PixelWidth(2000));
    }

    [Fact]
    public void Only_a_switched_on_effect_with_layers_reaches_the_window()
    {
        var device = new Device();
        var cameraObject = device.Create("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        Assert.Null(OutlineEffect.Of(camera));
        var effect = cameraObject.AddComponent<OutlineEffect>();
        // Each step changes one condition: an effect without layers does not count yet, adding a
        // layer makes it count, and switching it off hides it again although the layer stays.
        Assert.Null(OutlineEffect.Of(camera));
        effect.Layers.Add("ViewChar");
        Assert.Same(effect, OutlineEffect.Of(camera));
        effect.Enabled = false;
        Assert.Null(OutlineEffect.Of(camera));
    }
}

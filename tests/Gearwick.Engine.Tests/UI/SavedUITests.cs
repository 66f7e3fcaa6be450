/*
 * Copies a panel of controls with Instantiate and checks that the copy keeps their settings, and
 * that a saved button listener calls the copied target instead of the original one.
 */
using System.Numerics;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Tests.UI;

public class SavedUITests : UITestBase
{
    [Fact]
    public void ACopiedPanelKeepsItsControlsStateAndSavedListeners()
    {
        var panel = Box("panel", 400, 300, 400, 400);
        // The listener's target sits on the panel itself, inside the copied hierarchy, so the copy
        // has a counterpart for the listener to point to.
        var target = panel.SceneObject.AddComponent<ListenerTarget>();
        var button = Box("ok", 200, 200, 100, 40, panel).SceneObject.AddComponent<Button>();
        // The button needs a graphic on its object for the click's raycast to hit.
        button.SceneObject.AddComponent<Image>();
        button.OnClick.Saved.Add(target, nameof(ListenerTarget.Hit));
        var toggle = Box("t", 50, 50, 20, 20, panel).SceneObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(true);
        var image = Box("bar", 200, 350, 300, 20, panel).SceneObject.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.5f;
        image.RaycastTarget = false;
        var text = Box("label", 200, 380, 300, 20, panel).SceneObject.AddComponent<UIText>();
        text.Text = "<color=#ff0000>Hi</color>";
        text.ResizeTextForBestFit = true;

        var copy = EngineObject.Instantiate(panel.SceneObject, Canvas.Transform);
        // Both panels occupy the same place, so the original is switched off to leave the copy as
        // the one that can take the click.
        panel.SceneObject.SetActive(false);

        var copiedTarget = copy.GetComponent<ListenerTarget>()!;
        Assert.True(copy.Transform.Find("t")!.SceneObject.GetComponent<Toggle>()!.IsOn);
        var copiedImage = copy.Transform.Find("bar")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal((0.5f, ImageType.Filled, false), (copiedImage.FillAmount, copiedImage.Type, copiedImage.RaycastTarget));
        var copiedText = copy.Transform.Find("label")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal(("<color=#ff0000>Hi</color>", true), (copiedText.Text, copiedText.ResizeTextForBestFit));

        // The button's centre is (200, 200) from the panel's corner at (200, 100), which is (400,
        // 300) on screen.
        Click(400, 300);
        Assert.Equal(new[] { "hit" }, copiedTarget.Calls);
        Assert.Empty(target.Calls);
    }
}

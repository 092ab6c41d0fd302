/*
 * Checks each listed setter against the scene's version counter. The theory builds an object with
 * an image and a child text, lets one frame pass, then runs the same setter twice. The version
 * must rise after the first run and stay put after the second.
 */
using System.Numerics;
using ThirtyOne.Engine;

namespace ThirtyOne.Tests;

/// The host draws again only when the scene's version moves; every change to what is drawn must move
/// it by itself, and setting a value it already has must not.
public class RedrawTests
{
    /// <summary>
    /// Each action sets a fixed value that differs from what the new object holds; otherwise the
    /// first run would change nothing, or the second would change something again.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> Setters => new()
    {
        { "local position", o => o.LocalPosition = new Vector3(5, 0, 0) },
        { "position", o => o.Position = new Vector3(0, 7, 0) },
        { "local scale", o => o.LocalScale = new Vector3(2, 2, 2) },
        { "size", o => o.Size = new Vector2(30, 40) },
        { "sibling index", o => o.SetSiblingIndex(0) },
        { "image sprite", o => o.GetComponent<Image>()!.Sprite = 3 },
        { "image material", o => o.GetComponent<Image>()!.Material = Material.Highlight },
        { "image colour", o => o.GetComponent<Image>()!.Color = Color.Black },
        { "image shape", o => o.GetComponent<Image>()!.Shape = Shape.Circle },
        { "image outline", o => o.GetComponent<Image>()!.Outline = Color.White },
        { "text", o => o.GetComponentInChildren<Text>()!.Value = "changed" },
        { "text size", o => o.GetComponentInChildren<Text>()!.FontSize = 12 },
        { "text colour", o => o.GetComponentInChildren<Text>()!.Color = Color.Black },
        { "text alignment", o => o.GetComponentInChildren<Text>()!.Align = TextAlign.Right },
        { "text wrapping", o => o.GetComponentInChildren<Text>()!.Wrap = true },
        { "text scroll", o => o.GetComponentInChildren<Text>()!.Scroll = 9 },
        { "text clipping", o => o.GetComponentInChildren<Text>()!.Clip = true },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_change_to_what_is_drawn_marks_the_scene_and_the_same_value_again_does_not(string what, Action<GameObject> set)
    {
        var (scene, host) = Bare.Scene();
        // A sibling ahead of the element, so that moving it to index 0 really alters the order.
        scene.CreateObject("first");
        var obj = scene.CreateObject("element");
        obj.AddComponent<Image>();
        scene.CreateObject("label", obj).AddComponent<Text>().Value = "label";
        // Building the scene moves the version too, so a frame runs before the starting value is
        // read.
        host.Frame();

        long before = scene.Version;
        set(obj);
        // Only a rise is asked for, since one setter may move the version by more than one.
        Assert.True(scene.Version > before, what + " did not mark the scene");

        // Read afresh, so that only the repeated set is measured.
        long after = scene.Version;
        set(obj);
        Assert.True(scene.Version == after, what + " marked the scene without a change");
    }
}

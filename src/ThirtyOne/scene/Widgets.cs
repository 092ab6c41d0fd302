using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// The look of the game's controls, in one place.
public static class Palette
{
    public static readonly Color Felt = new(24, 98, 62);
    public static readonly Color FeltDark = new(14, 64, 40);
    public static readonly Color Gold = new(222, 178, 72);
    public static readonly Color GoldDark = new(150, 110, 30);
    // Gold light enough to read at 4.5:1 on the menu's glow.
    public static readonly Color GoldLight = new(240, 200, 100);
    public static readonly Color Ink = new(30, 26, 20);
    public static readonly Color Cream = new(250, 244, 228);
    public static readonly Color Shade = new(0, 0, 0, 170);
    public static readonly Color Panel = new(16, 40, 30);
    public static readonly Color PanelLit = new(70, 56, 18);
    public static readonly Color Red = new(190, 50, 50);
}

/// Small builders for the scene's panels, labels and buttons.
internal sealed class Widgets(Scene scene, Func<AudioControl> audio)
{
    public GameObject Rect(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        obj.LocalPosition = new Vector3(position, 0);
        obj.Size = size;
        return obj;
    }

    public Image Fill(string name, GameObject parent, Vector2 position, Vector2 size, Color color, Shape shape = Shape.Rectangle)
    {
        var image = Rect(name, parent, position, size).AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        return image;
    }

    public Text Label(string name, GameObject parent, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var text = Rect(name, parent, position, size).AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Align = align;
        return text;
    }

    /// A label bound to a text id, following the language.
    public Text Translated(string name, GameObject parent, Vector2 position, Vector2 size, int textId, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var text = Label(name, parent, position, size, fontSize, color, align);
        text.GameObject.AddComponent<TranslatableText>().textID = textId;
        return text;
    }

    /// A rounded button with a click sound; its label (if any) is its first text element.
    public Button Button(string name, GameObject parent, Vector2 position, Vector2 size, Action onClick, int textId = -1, Color? color = null, float fontSize = 40)
    {
        var image = Fill(name, parent, position, size, color ?? Palette.Gold, Shape.RoundedRectangle);
        image.Outline = Palette.GoldDark;
        var button = image.GameObject.AddComponent<Button>();
        // Every button is a stop of the keyboard focus.
        image.GameObject.AddComponent<Focusable>();
        button.OnClick = () =>
        {
            audio().PlayClick();
            onClick();
        };
        if (textId >= 0) Translated(name + "Label", image.GameObject, Vector2.Zero, size - new Vector2(16, 8), textId, fontSize, Palette.Ink);
        return button;
    }

    /// A round icon button showing a glyph (no words: for close, exit and the like).
    public Button IconButton(string name, GameObject parent, Vector2 position, float diameter, string glyph, Action onClick, Color? color = null)
    {
        var button = Button(name, parent, position, new Vector2(diameter, diameter), onClick, -1, color);
        button.GameObject.GetComponent<Image>()!.Shape = Shape.Circle;
        Label(name + "Glyph", button.GameObject, new Vector2(0, 4), new Vector2(diameter, diameter), diameter * 0.7f, Palette.Ink).Value = glyph;
        return button;
    }

    /// An opaque rounded panel on the table that its labels stand on.
    public Image Plate(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var plate = Fill(name, parent, position, size, Palette.Panel, Shape.RoundedRectangle);
        plate.Outline = Palette.GoldDark;
        plate.RaycastTarget = false;
        return plate;
    }

    /// A full-screen screen panel, centred on the canvas.
    public GameObject Screen(string name, GameObject parent, Color background)
    {
        var panel = Rect(name, parent, new Vector2(GameScene.CanvasWidth / 2f, GameScene.CanvasHeight / 2f), new Vector2(GameScene.CanvasWidth, GameScene.CanvasHeight));
        panel.AddComponent<Image>().Color = background;
        return panel;
    }
}

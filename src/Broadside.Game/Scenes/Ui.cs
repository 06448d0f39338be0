/*
 * Builds interface entities in layers: Node makes an entity with a placed RectTransform, Image and
 * Text add one drawable to an entity that exists, and Label, Button and Panel combine these. A
 * scene starts from Canvas and passes the returned entities on as parents. The class keeps no
 * state beyond its fixed anchors and colours.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Scenes;

/// <summary>Small builders for interface entities, so scene code reads as a layout.</summary>
public static class Ui
{
    /// <summary>
    /// Fractions of the parent's size, with y growing downwards: 0 is the top edge and 1 the
    /// bottom.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), BottomCenter = new(0.5f, 1), BottomRight = new(1, 1);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f), MiddleRight = new(1, 0.5f);

    public static readonly Color Parchment = Color.FromBytes(0x3b, 0x24, 0x12);
    public static readonly Color Gold = Color.FromBytes(0xff, 0xd8, 0x5a);
    /// <summary>The veil behind a question or a panel of the menu.</summary>
    public static readonly Color Velo = new(0f, 0.02f, 0.06f, 0.6f);

    public static Entity Node(Scene scene, string name, Entity? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var e = scene.CreateEntity(name, parent);
        var r = e.AddComponent<RectTransform>();
        r.Anchor = anchor;
        // Without a pivot the anchor serves as both, so a BottomRight node at position zero has
        // its own bottom right corner on the parent's and lies inside it.
        r.Pivot = pivot ?? anchor;
        r.Position = position;
        r.Size = size;
        return e;
    }

    public static Entity Canvas(Scene scene) => Node(scene, "Canvas", null, TopLeft, Vector2.Zero, new Vector2(RectTransform.CanvasWidth, RectTransform.CanvasHeight));

    /// <summary>
    /// Images block the pointer unless told otherwise, so one laid over a button only for looks
    /// needs blocks set to false.
    /// </summary>
    public static UiImage Image(Entity e, Sprite? sprite, float slice = 0, bool blocks = true)
    {
        var img = e.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.SliceBorder = slice;
        img.BlocksPointer = blocks;
        return img;
    }

    public static UiText Text(Entity e, string text, float size, TextAlign align = TextAlign.Center, Color? color = null, bool outline = true)
    {
        var t = e.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Align = align;
        // White is filled in here because Color.White is no compile-time constant and cannot be a
        // default parameter value.
        t.Color = color ?? Color.White;
        t.Outline = outline;
        return t;
    }

    /// <summary>A label filling its parent.</summary>
    public static UiText Label(Scene scene, Entity parent, string name, string text, float size, TextAlign align = TextAlign.Center, Color? color = null, bool outline = true, Vector2? offset = null)
    {
        // The parent must already have a RectTransform. Its size is read once, so a parent resized
        // later leaves the label at the old size.
        var parentSize = parent.Rect!.Size;
        var e = Node(scene, name, parent, Center, offset ?? Vector2.Zero, parentSize, Center);
        return Text(e, text, size, align, color, outline);
    }

    /// <summary>A brass button with a caption.</summary>
    public static (Entity Entity, UiButton Button, UiText Label) Button(Scene scene, Entity? parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 44f)
    {
        var e = Node(scene, name, parent, anchor, position, size);
        Image(e, Art.Boton, slice: 32);
        var b = e.AddComponent<UiButton>();
        var label = Label(scene, e, "Text", caption, fontSize, color: Color.FromBytes(0x3b, 0x22, 0x0c), outline: false);
        return (e, b, label);
    }

    /// <summary>A veil over the screen with a wooden panel in the middle; the veil catches the pointer.</summary>
    public static (Entity Root, Entity Panel) Panel(Scene scene, Entity canvas, string name, Vector2 size)
    {
        // These literals stand apart from the RectTransform constants used by Canvas, so the two
        // have to be changed together for the veil to cover the canvas.
        var root = Node(scene, name, canvas, TopLeft, Vector2.Zero, new Vector2(1920, 1080));
        Image(root, Art.Blanco).Color = Velo;
        // A question holds the keys and the pointer until it is answered.
        root.AddComponent<UiModal>();
        var panel = Node(scene, "Panel", root, Center, Vector2.Zero, size);
        Image(panel, Art.Panel, slice: 48);
        // Content belongs under Panel, while Root holds veil and panel together.
        return (root, panel);
    }
}

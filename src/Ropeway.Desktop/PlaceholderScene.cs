/*
 * Builds the fixed picture that GameLaunch.Start puts into the engine for the demo option, in
 * place of the game. Build creates the camera and the world objects from back to front, then hands
 * over to BuildCanvas for the interface. World parts go through Shape, which places a coloured
 * sprite under a parent; interface parts get their rectangle from Element or Stretched and their
 * look from Fill or Label. Many coordinates are worked out by hand to meet each other, so moving
 * one object usually means changing the numbers of another. The hint button's listener is the code
 * here that still runs after Build returns.
 */
using System.Numerics;
using Ropeway.Platform;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Desktop;

/// <summary>
/// A still picture of a level (two lands, a rope over a rock, the landing ring and a few people)
/// under a small interface (a title panel, a strip of level chips and a button that hides and
/// shows the hint) that stands in for the game until its screens draw themselves.
/// </summary>
public static class PlaceholderScene
{
    public const float CameraSize = 5f;
    public const string Title = "Ropeway";
    public const string HideHint = "Hide hint";
    public const string ShowHint = "Show hint";

    /// <summary>The end land's arrivals counter, written in the world.</summary>
    public const string Counter = "0/4";
    public const float CounterFontSize = 0.6f;
    /// <summary>
    /// Centred over the end land (x 5.8) and clear of the ring, whose upper edge is at -1.85 + 0.55
    /// = -1.3.
    /// </summary>
    public static readonly Vector2 CounterPosition = new(5.8f, -0.75f);

    /// <summary>Level chips in the strip; the last ones lie beyond its right edge until it is scrolled.</summary>
    public const int ChipCount = 6;

    public static readonly Color Sky = Hex("#1B2B4B");
    public static readonly Color TitleColor = Hex("#F7EDE2");
    public static readonly Color PanelColor = Hex("#31508A");
    public static readonly Color ButtonColor = Hex("#FFD166");
    public static readonly Color LabelColor = Hex("#1B2B4B");
    public static readonly Color ChipColor = Hex("#2EC4B6");

    /// <summary>The button's tints: at rest a little dimmed, so hovering can light it up.</summary>
    public static readonly ColorBlock ButtonTints = new()
    {
        normalColor = new Color(0.85f, 0.85f, 0.85f),
        highlightedColor = Color.White,
        pressedColor = new Color(0.65f, 0.65f, 0.65f),
    };

    static readonly Color Subtitle = Hex("#A9B8D9");
    static readonly Color Star = Hex("#7F93C4");
    static readonly Color Moon = Hex("#F2DFA7");
    static readonly Color FarHills = Hex("#233A63");
    static readonly Color NearHills = Hex("#2B4573");
    static readonly Color Chasm = Hex("#121D36");
    static readonly Color StartLand = Hex("#E0A458");
    static readonly Color StartLandTop = Hex("#EDBE7A");
    static readonly Color EndLand = Hex("#C96F4A");
    static readonly Color EndLandTop = Hex("#DB8A62");
    static readonly Color Rock = Hex("#5E6B8C");
    static readonly Color Post = Hex("#8C5A3C");
    static readonly Color RopeColor = Hex("#F4F1DE");
    static readonly Color Ring = Hex("#FFD166");
    static readonly Color StripColor = Hex("#121D36");

    static readonly (Vector2 Position, float Size)[] Stars =
    [
        (new(-7.2f, 4.1f), 0.09f), (new(-6.1f, 2.9f), 0.06f), (new(-4.6f, 3.9f), 0.07f),
        (new(-3.6f, 1.5f), 0.05f), (new(3.6f, 3.9f), 0.08f), (new(4.4f, 1.9f), 0.05f),
        (new(7.3f, 2.3f), 0.07f), (new(6.9f, 4.3f), 0.05f), (new(-7.6f, 1.2f), 0.06f),
        (new(2.8f, 1.2f), 0.05f),
    ];

    /// <summary>
    /// Only x varies; Build gives all of them the same height. They stand 0.7 apart with bodies
    /// 0.42 wide, which leaves gaps of 0.28.
    /// </summary>
    static readonly (float X, Color Body)[] Waiting =
    [
        (-7.3f, Hex("#EF6F6C")), (-6.6f, Hex("#2EC4B6")), (-5.9f, Hex("#9B8CE0")), (-5.2f, Hex("#F4A261")),
    ];

    /// <summary>Adds the camera and the picture to the engine's scene.</summary>
    public static void Build(Engine engine)
    {
        var scene = engine.Scene;
        // The batch stays open until the method returns, so the canvas built by the last call is
        // part of it too.
        using var batch = scene.BeginBatch();

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = EngineCamera.MainCameraTag;
        // The shapes and lines all lie at z 0, so the camera stands back from them and their
        // sorting orders decide what covers what: backdrop -30 to -10, lands and rock 0 to 3, rope
        // 5 and 6, people 9 to 11.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = Sky;

        var backdrop = scene.CreateObject("Backdrop");
        Shape(backdrop, "Moon", SpriteShape.Circle, new(5.9f, 3.3f), new(1.1f, 1.1f), Moon, -30);
        for (int i = 0; i < Stars.Length; i++)
            Shape(backdrop, "Star", SpriteShape.Circle, Stars[i].Position, new(Stars[i].Size, Stars[i].Size), Star, -30);
        Shape(backdrop, "Far Hill", SpriteShape.Triangle, new(-2.5f, -3.0f), new(11f, 4.4f), FarHills, -20);
        Shape(backdrop, "Far Hill", SpriteShape.Triangle, new(6.5f, -3.2f), new(9f, 3.6f), FarHills, -20);
        Shape(backdrop, "Near Hill", SpriteShape.Triangle, new(2.0f, -3.6f), new(8f, 2.8f), NearHills, -15);
        Shape(backdrop, "Chasm", SpriteShape.Rectangle, new(0f, -4.6f), new(20f, 1.4f), Chasm, -10);

        var start = scene.CreateObject("Start Land");
        // A land's origin is the middle of its upper edge: the ground's centre lies half its
        // height below it (-2.6 for 5.2), and so does the top strip's (-0.25 for 0.5). The y given
        // here is therefore the height of the surface.
        start.Transform.LocalPosition = new Vector3(-5.8f, -1.6f, 0f);
        Shape(start, "Ground", SpriteShape.RoundedRectangle, new(0f, -2.6f), new(5.2f, 5.2f), StartLand, 0);
        Shape(start, "Top", SpriteShape.RoundedRectangle, new(0f, -0.25f), new(5.4f, 0.5f), StartLandTop, 1);
        // The post's upper end comes to x -5.8 + 1.8 = -4.0 and y -1.6 + 0.65 + 0.65 = -0.3, which
        // is where the rope starts.
        Shape(start, "Post", SpriteShape.RoundedRectangle, new(1.8f, 0.65f), new(0.2f, 1.3f), Post, 2);

        var end = scene.CreateObject("End Land");
        end.Transform.LocalPosition = new Vector3(5.8f, -2.4f, 0f);
        Shape(end, "Ground", SpriteShape.RoundedRectangle, new(0f, -2.4f), new(5.2f, 4.8f), EndLand, 0);
        Shape(end, "Top", SpriteShape.RoundedRectangle, new(0f, -0.25f), new(5.4f, 0.5f), EndLandTop, 1);
        // In the world the ring's centre is (5.8 - 0.4, -2.4 + 0.55) = (5.4, -1.85). The rope's
        // last point and its target circle repeat that number, so all three move together.
        Shape(end, "Landing Point", SpriteShape.Ring, new(-0.4f, 0.55f), new(1.1f, 1.1f), Ring, 3)
            .AddComponent<DebugOutline>().size = new Vector2(1.1f, 1.1f);

        var rock = scene.CreateObject("Rock");
        rock.Transform.LocalPosition = new Vector3(0f, -2.9f, 0f);
        rock.Transform.LocalEulerAngles = new Vector3(0f, 0f, 4f);
        // Unturned, the upper edge would be at -2.9 + 2.6 = -0.3. The 4 degree turn puts the
        // corners near (-1.03, -0.37) and (0.67, -0.25), and the rope's two middle points pass
        // just above them.
        Shape(rock, "Body", SpriteShape.RoundedRectangle, Vector2.Zero, new(1.7f, 5.2f), Rock, 0);

        var rope = scene.CreateObject("Rope").AddComponent<LineRenderer>();
        rope.color = RopeColor;
        rope.width = 0.12f;
        rope.sortingOrder = 5;
        rope.SetPositions([
            new Vector3(-4.0f, -0.3f, 0f),
            new Vector3(-0.95f, -0.2f, 0f),
            new Vector3(0.75f, -0.1f, 0f),
            new Vector3(5.4f, -1.85f, 0f),
        ]);
        // A child of the rope object, which is never moved from its starting place, so the same
        // coordinates serve for the rope's end and for this circle.
        Shape(rope.SceneObject, "Target", SpriteShape.Circle, new(5.4f, -1.85f), new(0.42f, 0.42f), RopeColor, 6);

        var people = scene.CreateObject("People");
        for (int i = 0; i < Waiting.Length; i++)
            Person(people, new Vector2(Waiting[i].X, -1.05f), Waiting[i].Body);
        // One already on its way, hanging under the rope by one arm.
        var grip = people.CreateChild("Grip").AddComponent<LineRenderer>();
        // Order 9 draws the arm over the rope (5) but behind the body and head (10 and 11).
        grip.color = Hex("#FBE3C8");
        grip.width = 0.07f;
        grip.sortingOrder = 9;
        // The upper end meets the rope: between its first two points the rope is at about -0.25
        // when x is -2.45, and its half width of 0.06 covers -0.27. The lower end stops just above
        // the head, whose top is at -1.55 + 0.72 + 0.17 = -0.66.
        grip.SetPositions([new Vector3(-2.5f, -0.62f, 0f), new Vector3(-2.45f, -0.27f, 0f)]);
        Person(people, new Vector2(-2.6f, -1.55f), Hex("#F7C59F"));

        TextAt(scene, Counter, CounterPosition, CounterFontSize, TitleColor);
        BuildCanvas(scene);
    }

    // Laid out on the portrait phone screen the game is designed for; the scaler fits it to the window.
    static void BuildCanvas(Scene scene)
    {
        var root = scene.CreateObject("Canvas");
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>();

        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        // Anchor and pivot are both the top middle, so a negative y is the distance down from the
        // screen's top edge. The panel spans 60 to 440, and the strip below starts at 480.
        var panel = Element(root, "Title Panel", top, top, new(0f, -60f), new(1000f, 380f));
        Fill(panel, PanelColor, 60f);
        Label(Element(panel, "Title", top, top, new(0f, -40f), new(960f, 200f)), Title, 180f, TitleColor);
        // Measured up from the panel's bottom edge: it covers 250 to 330 from the top, 10 below
        // the title, which ends at 240. The variable is kept because the button's listener hides
        // and shows this object.
        var subtitle = Element(panel, "Subtitle", bottom, bottom, new(0f, 50f), new(960f, 80f));
        Label(subtitle, "drag the rope onto the ring", 56f, Subtitle);

        var strip = Element(root, "Level Strip", top, top, new(0f, -480f), new(760f, 190f));
        Fill(strip, StripColor, 40f);
        // Clips the chips to the strip, since the row that holds them is wider than it.
        strip.AddComponent<RectMask2D>();
        var left = new Vector2(0f, 0.5f);
        // The width is a margin of 20 at both ends, the chips, and the gaps between them: 40 + 6 *
        // 150 + 5 * 40 = 1140. The strip is 760 wide, which leaves 380 to scroll.
        var levels = Element(strip, "Levels", left, left, Vector2.Zero, new(40f + ChipCount * 150f + (ChipCount - 1) * 40f, 190f));
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.content = levels.GetComponent<RectTransform>();
        for (int i = 0; i < ChipCount; i++)
        {
            // The step of 190 is a chip's 150 plus the gap of 40 and has to agree with the row's
            // width above. The fourth chip ends at 740, inside the strip; the fifth starts at 780,
            // outside it until scrolled.
            var chip = Element(levels, "Level " + (i + 1), left, left, new(20f + i * 190f, 0f), new(150f, 150f));
            Fill(chip, ChipColor, 30f);
            Label(Stretched(chip, "Number"), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 72f, LabelColor);
        }

        var button = Element(root, "Hint Button", bottom, bottom, new(0f, 80f), new(480f, 150f));
        // A radius of half the button's height of 150 makes its ends full half circles.
        Fill(button, ButtonColor, 75f);
        var label = Label(Stretched(button, "Label"), HideHint, 64f, LabelColor);
        var hint = button.AddComponent<Button>();
        hint.colors = ButtonTints;
        // The label is set from the subtitle's state after the switch, so the two cannot drift
        // apart. The subtitle starts shown, which is why the label starts as HideHint; the first
        // click hides it and writes ShowHint.
        hint.onClick.AddListener(() =>
        {
            subtitle.SetActive(!subtitle.ActiveSelf);
            label.text = subtitle.ActiveSelf ? HideHint : ShowHint;
        });
    }

    /// <summary>
    /// Both anchors are the same point, so the size is the element's full size and the position is
    /// the offset of its pivot from that point of the parent.
    /// </summary>
    static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Anchored to the parent's opposite corners with no extra size, so the child takes the
    /// parent's size and follows it; the chip numbers and the button's label use this to cover
    /// their background.
    /// </summary>
    static SceneObject Stretched(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return obj;
    }

    static void Fill(SceneObject obj, Color color, float cornerRadius)
    {
        var image = obj.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
    }

    /// <summary>
    /// Returns the text component so that a caller can change the wording later, as the hint button
    /// does.
    /// </summary>
    static Text Label(SceneObject obj, string text, float fontSize, Color color)
    {
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        return label;
    }

    /// <summary>
    /// The origin is at the feet: the body reaches up to 0.525 and the head spans 0.55 to 0.89, so
    /// a person is placed by the ground point alone.
    /// </summary>
    static void Person(SceneObject parent, Vector2 feet, Color body)
    {
        var person = parent.CreateChild("Person");
        person.Transform.LocalPosition = new Vector3(feet, 0f);
        Shape(person, "Body", SpriteShape.RoundedRectangle, new(0f, 0.25f), new(0.42f, 0.55f), body, 10);
        Shape(person, "Head", SpriteShape.Circle, new(0f, 0.72f), new(0.34f, 0.34f), Hex("#FBE3C8"), 11);
    }

    /// <summary>
    /// The size goes into the sprite and the transform's scale is left alone, so children added to
    /// the returned object are not stretched by it. The position is relative to the parent.
    /// </summary>
    static SceneObject Shape(SceneObject parent, string name, SpriteShape shape, Vector2 localPosition, Vector2 size, Color color, int order)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.LocalPosition = new Vector3(localPosition, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sprite = new Sprite { name = name, shape = shape, size = size };
        renderer.color = color;
        renderer.sortingOrder = order;
        return obj;
    }

    static void TextAt(Scene scene, string text, Vector2 position, float fontSize, Color color)
    {
        var obj = scene.CreateObject(text);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        var renderer = obj.AddComponent<TextRenderer>();
        renderer.text = text;
        renderer.fontSize = fontSize;
        renderer.color = color;
    }

    /// <summary>
    /// A malformed colour throws instead of drawing a wrong one. In the static fields that surfaces
    /// as a TypeInitializationException when the class is first used; in a method it comes out of
    /// Build.
    /// </summary>
    static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var color) ? color : throw new ArgumentException($"bad colour {hex}", nameof(hex));
}

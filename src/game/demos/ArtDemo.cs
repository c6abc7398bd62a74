/*
 * Builds a complete demo scene from code, with no scene data to load: one call registers the art,
 * places the world objects, sets up the camera and ends with the screen UI. Small helpers create
 * one named object each and look up its material or sprite by a path-like name, so registration
 * has to come first. The walking contestant ties the parts together: the camera follows it, and
 * its walker component receives the camera, the joystick and the jump button's presses. Nothing is
 * cleared beforehand, so a second call in the same scene adds a second set of objects.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Art;
using Color = Bumblefest.Engine.Rendering.Color;

namespace Bumblefest.Game.Demos;

/// <summary>
/// A showcase of the drawing layer built in code: a grass field, memory-floor tiles with their pictures,
/// the eight skins with faces, blob shadows and name labels, spinning hazards, the result banners, a follow
/// camera on a walking contestant and the screen UI (countdown, title, target picture, joystick, jump button).
/// </summary>
public static class ArtDemo
{
    /// <summary>Registers the art and makes the demo's objects in the running scene; returns the walking contestant.</summary>
    public static GameObject Build()
    {
        // Must precede the helpers, which fetch materials and sprites by name.
        ArtCatalog.Register();
        // Both shadow settings are global shader values, so they are set once here instead of on
        // each material.
        Shader.SetGlobalColor(RenderSettings.ShadowColorProperty, new Color(0.6f, 0.58f, 0.9f));
        Shader.SetGlobalFloat(RenderSettings.ShadowClipProperty, 0.05f);

        Mesh("Ground", "plane", new Vector3(0, 0, 6), new Vector3(4, 1, 4), "surfaces/grass");
        BuildTiles();
        // Starts at 1 because skin 0 goes to the player below.
        for (int i = 1; i < ArtCatalog.SkinCount; i++)
        {
            // Spreads the row along a shallow arc centred on skin 4. For i = 4, a is 0, giving
            // position (0, 1, 4) and a yaw of 180. For i = 1, a is -0.99, giving x of about -5.85,
            // z of about 3.32 and a yaw of 155.25.
            float a = (i - 4f) * 0.33f;
            GameObject c = Contestant($"Contestant {i}", i, new Vector3(MathF.Sin(a) * 7f, 1f, 2.5f + (MathF.Cos(a) * 1.5f)));
            c.Transform.Rotation = Quat.Euler(0, 180 + (a * 25f), 0);
        }

        GameObject player = Contestant("Player", 0, new Vector3(0, 1, -1));
        player.Tag = "Player";
        BuildProps();
        Banner("Win Banner", "banners/win", new Vector3(-4.5f, 5f, 12f));
        Banner("Lose Banner", "banners/lose", new Vector3(4.5f, 5f, 12f));

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        FollowCamera follow = cameraObject.AddComponent<FollowCamera>();
        follow.Target = player.Transform;
        follow.Offset = new Vector3(0f, 4.2f, -8.5f);
        follow.LookOffset = new Vector3(0f, 0.8f, 4f);

        // The walker has to exist before the UI is built, since BuildUi stores the joystick in it
        // and hooks the jump button to it.
        ArtDemoWalker walker = player.AddComponent<ArtDemoWalker>();
        walker.view = follow;
        BuildUi(walker);
        return player;
    }

    /// <summary>
    /// Lays the tiles out four to a row, in catalogue order, with as many rows as the names need.
    /// </summary>
    private static void BuildTiles()
    {
        IReadOnlyList<string> pictures = ArtCatalog.TileNames;
        for (int i = 0; i < pictures.Count; i++)
        {
            // Tile 5, for example, is column 1 of row 1, so it lands at x = -1.4 and z = 9.8.
            // Subtracting 1.5 centres the four columns on x = 0.
            int col = i % 4, row = i / 4;
            var at = new Vector3((col - 1.5f) * 2.8f, 0.15f, 7f + (row * 2.8f));
            // Only the nearest row gets the revealed surface, though a picture is laid on every
            // tile.
            Mesh($"Tile {i}", "cube", at, new Vector3(2.5f, 0.3f, 2.5f), row == 0 ? "surfaces/tile_revealed" : "surfaces/tile_hidden");
            var picture = new GameObject($"Tile {i} picture");
            // The tile is 0.3 high around its centre, so 0.16 puts the picture 0.01 above the top
            // face, where the two surfaces don't flicker through each other.
            picture.Transform.Position = at + new Vector3(0, 0.16f, 0);
            picture.Transform.Rotation = Quat.Euler(90, 0, 0);
            SpriteRenderer s = picture.AddComponent<SpriteRenderer>();
            s.Sprite = ArtLibrary.GetSprite("tiles/" + pictures[i]);
            s.Size = new Vector2(2.1f, 2.1f);
        }
    }

    private static void BuildProps()
    {
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -9f : 9f;
            Mesh($"Hazard base {i}", "cylinder", new Vector3(x, 0.5f, 6f), new Vector3(1.2f, 0.5f, 1.2f), "surfaces/stone");
            GameObject arm = Mesh($"Hazard arm {i}", "cube", new Vector3(x, 1.1f, 6f), new Vector3(5f, 0.35f, 0.35f), "surfaces/hazard");
            // Opposite signs make the two arms turn in opposite directions, at different speeds.
            arm.AddComponent<ArtDemoSpinner>().degreesPerSecond = i == 0 ? 70f : -90f;
        }

        Mesh("Ball", "sphere", new Vector3(-3.5f, 0.6f, 0.5f), new Vector3(1.2f), "skins/1").AddComponent<BlobShadow>().Radius = 0.7f;
        Mesh("Crate", "cube", new Vector3(4f, 0.6f, 0.2f), new Vector3(1.2f), "surfaces/wood").AddComponent<BlobShadow>();
        Mesh("Post", "capsule", new Vector3(-6f, 1f, 12f), new Vector3(0.8f, 1f, 0.8f), "skins/4");
        Mesh("Post 2", "capsule", new Vector3(6f, 1f, 12f), new Vector3(0.8f, 1f, 0.8f), "skins/5");
    }

    /// <summary>
    /// Face and label are children of the body, so they move and turn with it; their positions are
    /// local to it. The one skin number picks both the body material and the face.
    /// </summary>
    private static GameObject Contestant(string name, int skin, Vector3 position)
    {
        GameObject body = Mesh(name, "contestant", position, Vector3.One, $"skins/{skin}");
        BlobShadow shadow = body.AddComponent<BlobShadow>();
        shadow.Radius = 0.75f;
        // Bodies are placed with their centre at height 1, so one unit down puts the shadow at
        // ground level, y = 0.
        shadow.Offset = new Vector3(0, -1f, 0);

        var face = new GameObject(name + " face");
        face.Transform.SetParent(body.Transform, false);
        face.Transform.LocalPosition = new Vector3(0, 0.38f, 0.47f);
        face.Transform.LocalRotation = Quat.Euler(-8, 180, 0);
        SpriteRenderer s = face.AddComponent<SpriteRenderer>();
        s.Sprite = ArtLibrary.GetSprite($"faces/{skin}");
        s.Size = new Vector2(0.95f, 0.95f);

        var label = new GameObject(name + " label");
        label.Transform.SetParent(body.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
        TextMesh text = label.AddComponent<TextMesh>();
        text.Text = $"skins/{skin}";
        text.FontSize = 0.32f;
        text.Color = Palette.Cream;
        return body;
    }

    private static void Banner(string name, string sprite, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        SpriteRenderer s = go.AddComponent<SpriteRenderer>();
        s.Sprite = ArtLibrary.GetSprite(sprite);
        s.Size = new Vector2(5.8f, 2f);
        // Turns the banner to the camera, so it needs no rotation of its own.
        s.Billboard = true;
    }

    /// <summary>
    /// Leaves the rotation at its default; callers that need another one set it on the returned
    /// object.
    /// </summary>
    private static GameObject Mesh(string name, string mesh, Vector3 position, Vector3 scale, string material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = ArtLibrary.GetMaterial(material);
        return go;
    }

    /// <summary>
    /// Anchors are fractions of the parent, with y = 0 at the top, and offsets are measured from
    /// there. Elements on the right or bottom edge therefore use negative offsets to come inward,
    /// as the jump button does with (-150, -150) from (1, 1).
    /// </summary>
    private static void BuildUi(ArtDemoWalker walker)
    {
        var canvasObject = new GameObject("Canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();

        Label countdown = Element<Label>("Countdown", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(300, 140));
        countdown.Text = "3";
        countdown.FontSize = 120f;
        countdown.Color = Palette.Gold;

        Label title = Element<Label>("Title", canvas.Transform, new Vector2(0f, 0f), new Vector2(220, 40), new Vector2(400, 60));
        title.Text = "Bumblefest";
        title.FontSize = 40f;
        title.Alignment = TextAlignment.Left;

        Image panel = Element<Image>("Target Panel", canvas.Transform, new Vector2(1f, 0f), new Vector2(-90, 90), new Vector2(140, 140));
        panel.Shape = ImageShape.RoundedRectangle;
        panel.Color = Color.White.WithAlpha(0.85f);
        // Parented to the panel, not the canvas, so it stays centred on it; 120 inside 140 leaves
        // a border of 10 on each side.
        Image target = Element<Image>("Target Picture", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
        target.Sprite = ArtLibrary.GetSprite("tiles/apple");
        target.PreserveAspect = true;

        // Carries the same object name that the contestants' scripts search for, but the walker
        // gets its reference directly.
        Joystick stick = Element<Joystick>("Variable Joystick", canvas.Transform, new Vector2(0f, 1f), new Vector2(170, -170), new Vector2(220, 220));
        walker.joystick = stick;

        Image jumpImage = Element<Image>("Jump Button", canvas.Transform, new Vector2(1f, 1f), new Vector2(-150, -150), new Vector2(150, 150));
        jumpImage.Shape = ImageShape.Circle;
        jumpImage.Color = Color.FromHex("FF5A8A").WithAlpha(0.9f);
        // Added to the image's own object, so picture and button share one rectangle.
        Button jump = jumpImage.GameObject.AddComponent<Button>();
        jump.OnPointerDown.AddListener(walker.Jump);
        Label jumpText = Element<Label>("Jump Label", jumpImage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 60));
        jumpText.Text = "JUMP";
        jumpText.FontSize = 38f;
    }

    /// <summary>
    /// Parents the new object and fills in its rectangle before adding the requested component,
    /// which therefore finds its layout already in place.
    /// </summary>
    private static T Element<T>(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
        where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.Anchor = anchor;
        rt.Offset = offset;
        rt.Size = size;
        return go.AddComponent<T>();
    }
}

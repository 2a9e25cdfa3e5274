/*
 * Builds a demo world in code and registers it as a loadable scene. Build sets the light and fog,
 * lays out the tiles and the car, then creates the preview and the panel, and last hands the
 * moving parts to a DemoDirector, which animates them frame by frame. The preview camera and the
 * panel share one render texture, and a layer of its own keeps the preview model out of the main
 * view. The director comes last because its Setup needs the finished car, field and panel.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using Image = HexDerby.Engine.UI.Image;
using UiText = HexDerby.Engine.UI.Text;

namespace HexDerby.Testing.Scenes;

/// <summary>
/// A stand-in main scene that exercises the backend: a lit field of hexagon prisms (a few cycling their colour by
/// texture offset), a box driving in circles with a blob shadow, particle bursts, and a panel with a button, a
/// Chinese/Korean label, fill bars and a 3D preview drawn through a render texture.
/// </summary>
public static class DemoScene
{
    public const string NAME = "Demo";

    /// <summary>Scene-object name of the demo's button, for scripts (<c>tap PlayButton</c>).</summary>
    public const string BUTTON = "PlayButton";

    /// <summary>
    /// Mixes Latin, Chinese and Korean, so drawing the title needs glyphs of all three scripts.
    /// </summary>
    public const string LABEL = "Label 你好 안녕 Hex Derby 六角 경주";
    public const float TILE_RADIUS = 1f;
    public const float TILE_HEIGHT = 0.5f;
    /// <summary>
    /// Nine rings give 1 + 3 * 9 * 10 = 271 tiles, a separate object apiece, so the count grows
    /// with the square of this number.
    /// </summary>
    public const int FIELD_RINGS = 9;

    /// <summary>The layer the preview's object lives on, seen only by the preview camera.</summary>
    public const int PREVIEW_LAYER = 5;

    /// <summary>Adds the scene under <see cref="NAME"/>.</summary>
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        // Passes Build as a callback; nothing is created at this point.
        scenes.Register(NAME, Build);
    }

    /// <summary>The tile colours a tile's texture offset walks through, top band first.</summary>
    public static Texture TileBands() => Texture.VerticalBands(
    [
        Color.FromRgba(86, 196, 235), Color.FromRgba(250, 210, 70), Color.FromRgba(250, 140, 50), Color.FromRgba(230, 70, 60),
    ], rowsPerStop: 8, name: "TileBands");

    public static void Build(Scene scene)
    {
        // These settings belong to the engine's graphics, not to the scene object. The camera
        // below stands about 23 units from the point it looks at, so fog from 25 on leaves the
        // middle clear and reaches the far tiles, about 35 away.
        var settings = scene.Engine.Graphics.Settings;
        settings.AmbientColor = new Color(0.42f, 0.44f, 0.52f);
        settings.FogStart = 25f;
        settings.FogEnd = 70f;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.ClearColor = Color.FromRgba(150, 200, 240);
        // Shows all layers but the preview's: 1 << 5 is 32, and the complement clears just that
        // bit.
        cam.CullingMask = ~(1 << PREVIEW_LAYER);
        camera.Transform.Position = new Vector3(0f, 14f, -17f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1.5f));

        var sun = scene.CreateObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.85f;
        sun.Transform.Rotation = Euler.FromEuler(55f, 35f, 0f);

        // The prism is 5% smaller than the spacing radius, which leaves a thin gap between
        // neighbouring tiles.
        var hexMesh = Mesh.CreateHexagonPrism(TILE_RADIUS * 0.95f, TILE_HEIGHT, "Tile");
        // Four colours share the texture's height, a quarter each. The offset starts at 0.1, in
        // the first quarter, and DemoDirector raises it to at most 0.9, in the last.
        var tileMaterial = new Material("Tile")
        {
            Texture = TileBands(),
            TextureScale = new Vector2(1f, 0f), // the whole tile samples one band, picked by the offset's y
            TextureOffset = new Vector2(0f, 0.1f),
        };
        var field = scene.CreateObject("Field");
        foreach (var p in HexField(FIELD_RINGS, TILE_RADIUS))
        {
            var tile = scene.CreateObject("Tile", field.Transform);
            // The field's 2D y becomes the world's z. Lowering by half the height puts the top
            // face at y = 0 for a mesh centred on its origin.
            tile.Transform.LocalPosition = new Vector3(p.X, -TILE_HEIGHT * 0.5f, p.Y);
            var r = tile.AddComponent<MeshRenderer>();
            r.Mesh = hexMesh;
            // The tiles start on one shared material; DemoDirector later gives those near the car
            // a copy of their own, so they change colour alone.
            r.SharedMaterial = tileMaterial;
        }

        // No position is set here: DemoDirector's Setup places the car on its circuit. Cabin and
        // exhaust are children, so they follow it.
        var car = scene.CreateObject("Car");
        var body = car.AddComponent<MeshRenderer>();
        body.Mesh = Mesh.CreateBox(new Vector3(1.2f, 0.6f, 2f), "CarBody");
        body.SharedMaterial = new Material("CarPaint") { Color = Color.FromRgba(220, 40, 50) };
        body.CastShadows = true;
        var cabin = scene.CreateObject("Cabin", car.Transform);
        cabin.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.2f);
        var cabinRenderer = cabin.AddComponent<MeshRenderer>();
        cabinRenderer.Mesh = Mesh.CreateBox(new Vector3(1f, 0.45f, 1f), "Cabin");
        cabinRenderer.SharedMaterial = new Material("Glass") { Color = new Color(0.6f, 0.85f, 1f, 0.55f), Transparent = true };
        var puff = scene.CreateObject("Puff", car.Transform);
        puff.Transform.LocalPosition = new Vector3(0f, 0.3f, -1.1f);
        puff.Transform.LocalRotation = Euler.FromEuler(-70f, 0f, 0f); // up and a little back, like an exhaust puff
        var emitter = puff.AddComponent<ParticleEmitter>();
        emitter.Loop = true;
        emitter.RateOverTime = 30f;
        // The steady stream keeps at most about 30 * 1.1 = 33 particles alive and a burst adds 50.
        // Timed bursts come 1.5 s apart, longer than the longest lifetime, so they do not pile up;
        // the rest of the 200 is room for bursts from button taps.
        emitter.MaxParticles = 200;
        emitter.Shape = ParticleShape.Cone;
        emitter.ConeAngle = 35f;
        emitter.ShapeRadius = 0.3f;
        emitter.MinSpeed = 3f;
        emitter.MaxSpeed = 6f;
        emitter.MinLifetime = 0.5f;
        emitter.MaxLifetime = 1.1f;
        emitter.StartSize = 0.45f;
        emitter.EndSize = 0.1f;
        emitter.StartColor = new Color(1f, 0.85f, 0.3f, 1f);
        emitter.EndColor = new Color(0.9f, 0.2f, 0.1f, 0f);
        emitter.Gravity = new Vector3(0f, -6f, 0f);
        emitter.Drag = 0.8f;
        emitter.Duration = 1f;

        // The order matters: the panel shows the preview's texture, and Setup collects the tile
        // renderers once and subscribes to the panel's button, so tiles added later would not
        // change colour.
        var preview = BuildPreview(scene);
        var ui = BuildUi(scene, preview);
        var director = scene.CreateObject("Demo Director").AddComponent<DemoDirector>();
        director.Setup(car.Transform, emitter, field.Transform, tileMaterial, ui);
    }

    /// <summary>Centres of a hexagonal field of flat-top tiles with <paramref name="rings"/> rings around the middle.</summary>
    public static IEnumerable<Vector2> HexField(int rings, float radius)
    {
        // Centres of flat-top hexagons lie 1.5 radii apart from column to column and sqrt(3) radii
        // apart within a column.
        float w = radius * 1.5f;
        float h = radius * MathF.Sqrt(3f);
        for (int q = -rings; q <= rings; q++)
        {
            // Keeps q, r and q + r all within -rings..rings, which cuts the grid to a hexagon.
            // With one ring, q = -1 gives r 0..1, q = 0 gives -1..1 and q = 1 gives -1..0: seven
            // tiles. Zero rings yield the centre alone, a negative number nothing.
            int r1 = Math.Max(-rings, -q - rings);
            int r2 = Math.Min(rings, -q + rings);
            for (int r = r1; r <= r2; r++)
            {
                // A step in q also shifts the column by half a tile. For radius 1, q = 1 and r = 0
                // gives (1.5, 0.866), 1.732 from the middle, the same distance as a neighbour in
                // the column.
                yield return new Vector2(q * w, (r + q * 0.5f) * h);
            }
        }
    }

    private static RenderTextureRef BuildPreview(Scene scene)
    {
        var target = new RenderTextureRef("Preview", 256, 256);
        var rig = scene.CreateObject("Preview Rig");
        // The rig stands 50 units below the field, so the preview camera looks at its model far
        // from the car and tiles.
        rig.Transform.Position = new Vector3(0f, -50f, 0f);
        var cameraObject = scene.CreateObject("Preview Camera", rig.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.6f, -3.2f);
        cameraObject.Transform.LookAt(rig.Transform.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.TargetTexture = target;
        // The exact opposite of the main camera's mask: only bit 5 is set. An object added to the
        // preview needs this layer too, or neither camera draws it as intended.
        camera.CullingMask = 1 << PREVIEW_LAYER;
        camera.ClearColor = Color.FromRgba(255, 236, 200);
        camera.FieldOfView = 40f;
        var model = scene.CreateObject("Preview Model", rig.Transform);
        model.Layer = PREVIEW_LAYER;
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateHexagonPrism(1f, 0.6f, "PreviewHex");
        r.SharedMaterial = new Material("PreviewPaint") { Color = Color.FromRgba(60, 160, 90), Texture = Texture.Checker(64, 4, Color.White, Color.FromRgba(200, 230, 200)) };
        model.AddComponent<DemoSpinner>();
        return target;
    }

    private static DemoUi BuildUi(Scene scene, RenderTextureRef preview)
    {
        // The canvas is built as a detached tree and joins the scene only through the Add at the
        // end, once its children and components are in place.
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var canvasRect = root.GetComponent<RectTransform>()!;

        var panel = canvasRect.CreateChild("Panel");
        panel.Place(new Vector2(0.5f, 0f), new Vector2(960f, 600f), new Vector2(0f, 80f));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Color = new Color(1f, 1f, 1f, 0.92f);
        panelImage.CornerRadius = 48f;
        panelImage.OutlineColor = Color.FromRgba(40, 60, 90);
        panelImage.OutlineWidth = 6f;
        panelImage.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        panelImage.ShadowOffset = new Vector2(0f, -14f);

        var title = panel.CreateChild("Title");
        title.Place(new Vector2(0.5f, 1f), new Vector2(900f, 120f), new Vector2(0f, -30f));
        var titleText = title.GameObject.AddComponent<UiText>();
        titleText.Value = LABEL;
        titleText.FontSize = 56f;
        titleText.Color = Color.FromRgba(30, 40, 70);

        var names = panel.CreateChild("Names");
        names.Place(new Vector2(0.5f, 1f), new Vector2(560f, 200f), new Vector2(-170f, -160f));
        var namesText = names.GameObject.AddComponent<UiText>();
        namesText.Value = "Bots: 小龙, 민준, Lucky_Max, 春风, 하늘";
        namesText.FontSize = 44f;
        namesText.Alignment = BoxAlignment.UpperLeft;
        namesText.Color = Color.FromRgba(60, 70, 90);

        var previewRect = panel.CreateChild("Preview");
        previewRect.Place(new Vector2(1f, 1f), new Vector2(260f, 260f), new Vector2(-40f, -150f));
        var previewImage = previewRect.GameObject.AddComponent<Image>();
        previewImage.RenderTexture = preview;
        previewImage.CornerRadius = 40f;
        // A picture only, so it takes no part in hit testing.
        previewImage.RaycastTarget = false;

        var barBack = panel.CreateChild("Bar");
        barBack.Place(new Vector2(0.5f, 0f), new Vector2(820f, 36f), new Vector2(0f, 230f));
        var barBackImage = barBack.GameObject.AddComponent<Image>();
        barBackImage.Color = Color.FromRgba(210, 215, 225);
        barBackImage.CornerRadius = 18f;
        // The fill is a stretched child of the grey back, so DemoDirector can change its
        // FillAmount while the back stays whole.
        var bar = barBack.CreateChild("Fill");
        bar.Stretch();
        var barImage = bar.GameObject.AddComponent<Image>();
        barImage.Color = Color.FromRgba(80, 190, 110);
        barImage.CornerRadius = 18f;
        barImage.RaycastTarget = false;

        var dial = panel.CreateChild("Dial");
        dial.Place(new Vector2(0f, 0f), new Vector2(120f, 120f), new Vector2(60f, 60f));
        var dialImage = dial.GameObject.AddComponent<Image>();
        dialImage.Color = Color.FromRgba(250, 170, 40);
        // Half of the 120 side, which rounds the square into a circle; DemoDirector sweeps it
        // round once in four seconds.
        dialImage.CornerRadius = 60f;
        dialImage.FillMethod = ImageFillMethod.Radial360;
        dialImage.RaycastTarget = false;

        var buttonRect = panel.CreateChild(BUTTON);
        buttonRect.Place(new Vector2(0.5f, 0f), new Vector2(480f, 140f), new Vector2(0f, 50f));
        var buttonImage = buttonRect.GameObject.AddComponent<Image>();
        buttonImage.Color = Color.FromRgba(255, 120, 40);
        buttonImage.CornerRadius = 70f;
        buttonImage.ShadowColor = new Color(0.5f, 0.2f, 0f, 0.6f);
        buttonImage.ShadowOffset = new Vector2(0f, -8f);
        var button = buttonRect.GameObject.AddComponent<Button>();
        var label = buttonRect.CreateChild("Text");
        label.Stretch();
        var labelText = label.GameObject.AddComponent<UiText>();
        labelText.Value = "Play 开始 시작";
        labelText.FontSize = 60f;
        labelText.Color = Color.White;
        labelText.OutlineColor = Color.FromRgba(150, 60, 10);
        labelText.OutlineWidth = 4f;
        // The label covers the whole button, so it must let taps through to the button's image.
        labelText.RaycastTarget = false;

        scene.Add(root);
        // Bar and dial are both Image, so swapping them would still compile and only show as the
        // wrong animation.
        return new DemoUi(button, barImage, dialImage, namesText);
    }
}

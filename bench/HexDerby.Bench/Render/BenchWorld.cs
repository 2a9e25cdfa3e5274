/*
 * Fills a scene with a camera, a sun, hexagon tiles, circling cars, particle emitters and a canvas
 * of rows, and keeps hold of the meshes, materials, poses and texts needed to draw the same
 * picture without the engine. Build is the one way to get an instance and sets each property
 * before it returns. The cars get no position there: a CarDriver component moves them on every
 * update through CarPose, which depends only on its arguments, so any caller passing the same
 * index, count and time gets the same pose.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Testing.Scenes;
using Image = HexDerby.Engine.UI.Image;
using UiText = HexDerby.Engine.UI.Text;

namespace HexDerby.Bench.Render;

/// <summary>The benchmark's match-sized scene, built from engine components, and what the bare path copies from it.</summary>
internal sealed class BenchWorld
{
    public const float CIRCUIT = 6f;

    private BenchWorld()
    {
    }

    public Camera Camera { get; private set; } = null!;
    public Light Sun { get; private set; } = null!;
    public Mesh TileMesh { get; private set; } = null!;
    public Material TileMaterial { get; private set; } = null!;
    /// <summary>
    /// World matrices captured once in Build, in the order the tiles are placed. Moving a tile
    /// afterwards would leave its entry stale.
    /// </summary>
    public List<Matrix4x4> TilePoses { get; } = new();
    public Mesh CarMesh { get; private set; } = null!;
    /// <summary>
    /// Indexed like the cars: entry i belongs to the car that CarPose places for i.
    /// </summary>
    public List<Material> CarMaterials { get; } = new();
    public List<ParticleEmitter> Emitters { get; } = new();
    public List<(string Label, string Button)> Rows { get; } = new();

    /// <summary>
    /// Adds up the emitters anew on each read. The benchmark reads it inside the stretch whose
    /// allocations it counts, so it must stay allocation-free; foreach over a List uses a struct
    /// enumerator and keeps it so.
    /// </summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            foreach (var e in Emitters)
            {
                n += e.ParticleCount;
            }
            return n;
        }
    }

    public static BenchWorld Build(Scene scene)
    {
        var w = new BenchWorld();
        var camera = scene.CreateObject("Camera");
        camera.Tag = Camera.MAIN_TAG;
        w.Camera = camera.AddComponent<Camera>();
        w.Camera.FieldOfView = 55f;
        w.Camera.ClearColor = Color.FromRgba(150, 200, 240);
        camera.Transform.Position = new Vector3(0f, 14f, -17f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1.5f));
        var sun = scene.CreateObject("Sun");
        w.Sun = sun.AddComponent<Light>();
        sun.Transform.Rotation = Euler.FromEuler(55f, 35f, 0f);

        w.TileMesh = Mesh.CreateHexagonPrism(0.95f, 0.5f, "Tile");
        w.TileMaterial = new Material("Tile") { Texture = DemoScene.TileBands(), TextureScale = new Vector2(1f, 0f), TextureOffset = new Vector2(0f, 0.1f) };
        int placed = 0;
        foreach (var p in DemoScene.HexField(10, 1f))
        {
            // The test sees the count before the increment, so points 0 to 299 become tiles and
            // the next one ends the loop. A field with fewer points would give fewer tiles without
            // an error.
            if (placed++ == RenderBenchmark.TILES)
            {
                break;
            }
            var tile = scene.CreateObject("Tile");
            tile.Transform.Position = new Vector3(p.X, -0.25f, p.Y);
            var r = tile.AddComponent<MeshRenderer>();
            // One mesh and one material serve all tiles, which lets them be drawn as instances, as
            // the benchmark's report line says.
            r.Mesh = w.TileMesh;
            r.SharedMaterial = w.TileMaterial;
            // Read only after the position is set, as the matrix has to include it.
            w.TilePoses.Add(tile.Transform.LocalToWorldMatrix);
        }

        w.CarMesh = Mesh.CreateBox(new Vector3(1.2f, 0.6f, 2f), "Car");
        var cars = new List<Transform>();
        for (int i = 0; i < RenderBenchmark.CARS; i++)
        {
            var car = scene.CreateObject("Car" + i);
            var r = car.AddComponent<MeshRenderer>();
            r.Mesh = w.CarMesh;
            // Each car has its own material. The cast keeps the division fractional: car 0 is pure
            // red, car 6 is halfway at 0.5 and car 11 stops at about 0.92; integer division would
            // make them all red.
            var m = new Material("Car" + i) { Color = Color.Lerp(Color.Red, Color.Blue, i / (float)RenderBenchmark.CARS) };
            r.SharedMaterial = m;
            r.CastShadows = true;
            w.CarMaterials.Add(m);
            cars.Add(car.Transform);
        }

        for (int i = 0; i < 4; i++)
        {
            var obj = scene.CreateObject("Sparks" + i);
            obj.Transform.Position = new Vector3(-6f + 4f * i, 0.2f, 0f);
            obj.Transform.Rotation = Euler.FromEuler(-90f, 0f, 0f); // the cone points up
            var e = obj.AddComponent<ParticleEmitter>();
            e.Loop = true;
            // 200 / 4 gives 50 particles a second per emitter. With a lifetime of exactly one
            // second about 50 are alive in each, roughly 200 in all, well under the cap of 128 set
            // below. Changing the lifetime changes the total too.
            e.RateOverTime = RenderBenchmark.PARTICLES / 4f;
            e.MinLifetime = 1f;
            e.MaxLifetime = 1f;
            e.MinSpeed = 2f;
            e.MaxSpeed = 4f;
            e.Gravity = new Vector3(0f, -5f, 0f);
            e.StartSize = 0.4f;
            e.EndSize = 0.1f;
            e.StartColor = new Color(1f, 0.8f, 0.3f);
            e.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
            e.MaxParticles = 128;
            w.Emitters.Add(e);
        }

        // The canvas is built on its own and joins the scene through scene.Add once all its rows
        // exist.
        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        var canvas = root.GetComponent<RectTransform>()!;
        for (int i = 0; i < RenderBenchmark.UI_ROWS; i++)
        {
            // The label mixes Latin, Chinese and Korean characters, so drawing it needs glyphs
            // from several scripts. The strings are kept in Rows so both paths can show the same
            // text.
            string label = $"Racer {i + 1}  小龙 민준";
            string button = $"Go {i + 1}";
            w.Rows.Add((label, button));
            var panel = canvas.CreateChild("Row" + i);
            // Rows are 150 high and step by 170, leaving gaps of 20: offsets run from -40 for the
            // first row to -1570 for the tenth.
            panel.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 150f), new Vector2(0f, -40f - 170f * i));
            var img = panel.GameObject.AddComponent<Image>();
            img.Color = new Color(1f, 1f, 1f, 0.85f);
            img.CornerRadius = 30f;
            var text = panel.CreateChild("Label");
            text.Place(new Vector2(0f, 0.5f), new Vector2(600f, 120f), new Vector2(30f, 0f));
            var t = text.GameObject.AddComponent<UiText>();
            t.Value = label;
            t.FontSize = 50f;
            t.Alignment = BoxAlignment.MiddleLeft;
            t.Color = Color.Black;
            var b = panel.CreateChild("Button" + i);
            b.Place(new Vector2(1f, 0.5f), new Vector2(260f, 110f), new Vector2(-30f, 0f));
            var bi = b.GameObject.AddComponent<Image>();
            bi.Color = Color.FromRgba(255, 120, 40);
            bi.CornerRadius = 55f;
            b.GameObject.AddComponent<Button>();
            var bt = b.CreateChild("Text");
            bt.Stretch();
            var btt = bt.GameObject.AddComponent<UiText>();
            btt.Value = button;
            btt.FontSize = 50f;
            btt.Color = Color.White;
        }
        scene.Add(root);

        scene.CreateObject("Driver").AddComponent<CarDriver>().Cars = cars;
        return w;
    }

    /// <summary>Where car <paramref name="i"/> of <paramref name="count"/> is at a time: its own circle around the field.</summary>
    public static Matrix4x4 CarPose(int i, int count, float time)
    {
        // All cars share one circle and differ only in phase. With 12 cars, car 3 at time 0 has a
        // = π/2 and sits at (6, 0.3, 0); at 0.7 radians a second a lap takes about 9 seconds. The
        // count must not be zero.
        float a = time * 0.7f + i * MathF.Tau / count;
        var pos = new Vector3(CIRCUIT * MathF.Sin(a), 0.3f, CIRCUIT * MathF.Cos(a));
        // System.Numerics applies the left matrix first, so the car turns in place and is then
        // moved out; swapped, the turn would swing it around the origin. The extra quarter turn
        // points the box's long Z axis along the direction of travel, (cos a, 0, -sin a).
        return Matrix4x4.CreateRotationY(a + MathF.PI / 2f) * Matrix4x4.CreateTranslation(pos);
    }

    private sealed class CarDriver : Behaviour
    {
        public List<Transform> Cars { get; set; } = new();

        protected override void Update()
        {
            for (int i = 0; i < Cars.Count; i++)
            {
                Matrix4x4 m = CarPose(i, Cars.Count, Time.Time);
                // The pose holds only a rotation and a translation, no scale, so a quaternion can
                // be taken straight from the matrix.
                Cars[i].SetPositionAndRotation(m.Translation, Quaternion.CreateFromRotationMatrix(m));
            }
        }
    }
}

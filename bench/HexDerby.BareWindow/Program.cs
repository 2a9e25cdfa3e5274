/*
 * Opens a bare Raylib window and either presents one frame and exits or animates a cube for a set
 * time. Top-level statements check the arguments before any window exists, so bad input costs only
 * a usage line and exit code 2; a window that fails to open gives 1. The run path creates a
 * LitCube once the window is ready, passes it the elapsed time on each frame, and disposes it
 * before the window closes, because its shader and mesh live in the window's graphics context.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The floor under the game's start-up and memory figures: a Raylib-cs window with the game's window flags and
// nothing of the game loaded.
//   bare-window first-frame WIDTH HEIGHT              presents one cleared frame, prints the marker, exits
//   bare-window run WIDTH HEIGHT FPS SECONDS           draws a lit cube and a line of text at FPS for SECONDS
const string MARKER = "bare window: first frame";
const string USAGE = "usage: bare-window first-frame WIDTH HEIGHT | run WIDTH HEIGHT FPS SECONDS";

// The mode follows from both the word and the argument count, so "run" with a missing FPS or
// SECONDS falls through to the usage error.
bool run = args.Length == 5 && args[0] == "run";
// The || chain stops at the first failure, so args[1] and args[2] are read only once the count is
// known to be 3 or 5.
if (!(run || (args.Length == 3 && args[0] == "first-frame"))
    || !TryWhole(args[1], 64, out int width) || !TryWhole(args[2], 64, out int height))
{
    Console.Error.WriteLine(USAGE);
    return 2;
}
int fps = 0;
double seconds = 0;
// FPS may be 0, which Raylib takes as no frame cap. Writing !(seconds > 0) instead of seconds <= 0
// also rejects NaN, for which every ordering comparison is false.
if (run && (!TryWhole(args[3], 0, out fps)
    || !double.TryParse(args[4], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0)))
{
    Console.Error.WriteLine(USAGE);
    return 2;
}

// the flags the game's window opens with by default (DesktopHost)
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// Raylib reads these flags while it creates the window, so they must be set before InitWindow.
Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
Raylib.InitWindow(width, height, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: the window did not open");
    return 1;
}
if (!run)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.EndDrawing();
    // Printed after EndDrawing has submitted the frame and before the window is torn down, so the
    // time to the marker leaves out the closing.
    Console.WriteLine(MARKER);
    Console.Out.Flush();
    Raylib.CloseWindow();
    return 0;
}

Raylib.SetTargetFPS(fps);
var cube = new LitCube();
var camera = new Camera3D(new Vector3(2.5f, 2f, 2.5f), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
var clock = System.Diagnostics.Stopwatch.StartNew();
long frames = 0;
while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.BeginMode3D(camera);
    cube.Draw((float)clock.Elapsed.TotalSeconds);
    Raylib.EndMode3D();
    Raylib.DrawText("bare window", 20, 20, 40, Color.DarkBlue);
    Raylib.EndDrawing();
    frames++;
}
cube.Dispose();
Raylib.CloseWindow();
Console.WriteLine($"bare window: {frames} frames in {clock.Elapsed.TotalSeconds:0.00} s");
return 0;

// NumberStyles.None admits digits only: "800" passes, while "+800", "-1" and " 800" fail.
static bool TryWhole(string text, int min, out int value) =>
    int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min;

/// <summary>A spinning unit cube under a directional light, drawn through a GLSL 330 shader like the game's.</summary>
internal sealed unsafe class LitCube : IDisposable
{
    /// <summary>
    /// The normal is multiplied with w = 0 so that only rotation and scale reach it; the position
    /// uses w = 1 so that translation applies.
    /// </summary>
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// uLightDir points away from the light, hence the minus sign. A face turned straight at the
    /// light gets 0.3 + 0.7 = 1.0 of its colour, and one turned away keeps 0.3.
    /// </summary>
    private const string FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 uLightDir;
        out vec4 finalColor;
        void main()
        {
            float diffuse = max(dot(normalize(fragNormal), -uLightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.3 + 0.7 * diffuse), 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly Mesh mesh;
    private Material material;

    public LitCube()
    {
        shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        // DrawMesh uploads the normal matrix through this slot. Locs is a pointer, so the write
        // also reaches the shader copy held by the material.
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        // Unit length is needed because the fragment shader uses the dot product directly as a
        // cosine.
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "uLightDir"), light, ShaderUniformDataType.Vec3);
        mesh = Raylib.GenMeshCube(1, 1, 1);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.Orange;
    }

    /// <summary>
    /// The elapsed seconds serve as radians, so the cube makes a full turn in about 6.28 s whatever
    /// the frame rate.
    /// </summary>
    public void Draw(float seconds) => Raylib.DrawMesh(mesh, material, Raymath.MatrixRotateY(seconds));

    public void Dispose()
    {
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
    }
}

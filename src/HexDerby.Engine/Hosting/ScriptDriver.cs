using System.Globalization;
using System.Numerics;
using HexDerby.Engine.Input;
using Microsoft.Extensions.Logging;

namespace HexDerby.Engine.Hosting;

/// <summary>
/// Plays an <see cref="InputScript"/> through the engine's input, on top of another source (the window's) or alone
/// (headless). A tap finds its button through the UI, as a player would reach it; one that finds none fails the run.
/// </summary>
/// <remarks>
/// Commands start on the second frame and run in order; waits and drags count real (unscaled) seconds. A finger acts once a frame, so a tap takes
/// two frames and a key or pad press one frame down and one up (a held one stays down for its seconds). Scripted
/// touches are finger 0, the mouse's; scripted pad buttons and stick go on top of the real pad's.
/// Hosts check <see cref="QuitRequested"/> and <see cref="Failure"/> after each frame.
/// </remarks>
public sealed class ScriptDriver : IInputSource
{
    private const int FINGER = 0;

    private readonly GameEngine engine;
    private readonly InputScript script;
    private readonly IInputSource? inner;
    private readonly ILogger log;
    private int index;
    private int phase;
    private double commandStart = double.NaN;
    private Vector2 point;

    public ScriptDriver(GameEngine engine, InputScript script, IInputSource? inner = null)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.script = script ?? throw new ArgumentNullException(nameof(script));
        this.inner = inner;
        log = engine.GetLogger("Script");
    }

    /// <summary>Writes a screenshot to the path; null (headless) skips screenshot lines with a note in the log.</summary>
    public Action<string>? ScreenshotHandler { get; set; }

    /// <summary>True once every command has run, or the script quit or failed.</summary>
    public bool IsFinished => index >= script.Commands.Count || QuitRequested || Failure is not null;

    /// <summary>Set by <c>quit</c>.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Why the script stopped early (a tap that found no button, an await that waited in vain), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Raised once when the script fails, with <see cref="Failure"/>.</summary>
    public event Action<string>? Failed;

    public void Poll(InputState input)
    {
        inner?.Poll(input);
        if (engine.Time.FrameCount <= 1)
        {
            return; // the first frame builds and lays out the first scene; taps can find buttons from the next
        }
        double now = engine.Time.UnscaledTimeAsDouble;
        while (!IsFinished)
        {
            var cmd = script.Commands[index];
            if (double.IsNaN(commandStart))
            {
                commandStart = now;
            }
            if (!Step(cmd, input, now))
            {
                return; // the command continues next frame
            }
            index++;
            phase = 0;
            commandStart = double.NaN;
            if (cmd.Kind is ScriptCommandKind.Tap or ScriptCommandKind.Drag or ScriptCommandKind.Key or ScriptCommandKind.Pad or ScriptCommandKind.Stick)
            {
                return; // its last action took this frame
            }
        }
    }

    /// <summary>Runs the command's part for this frame; true when it is done.</summary>
    private bool Step(in ScriptCommand cmd, InputState input, double now)
    {
        switch (cmd.Kind)
        {
            case ScriptCommandKind.Wait:
                return now - commandStart >= cmd.Seconds - 1e-9;
            case ScriptCommandKind.Await:
            {
                var awaited = engine.UI.FindButton(cmd.Text!);
                if (awaited is not null && engine.UI.TryGetTapPoint(awaited, out _))
                {
                    return true;
                }
                if (now - commandStart >= cmd.Seconds - 1e-9)
                {
                    Fail(string.Create(CultureInfo.InvariantCulture,
                        $"{script.SourceName}:{cmd.Line}: await {cmd.Text}: no active, visible button named '{cmd.Text}' to tap within {cmd.Seconds:0.###} s"));
                }
                return false;
            }
            case ScriptCommandKind.Tap:
                if (phase == 0)
                {
                    if (engine.UI.IsOpenGuarded)
                    {
                        return false; // a view that just opened takes no press yet: the tap comes once it does
                    }
                    var button = engine.UI.FindButton(cmd.Text!);
                    if (button is null || !engine.UI.TryGetTapPoint(button, out point))
                    {
                        Fail($"{script.SourceName}:{cmd.Line}: tap {cmd.Text}: no active, visible button named '{cmd.Text}' to tap");
                        return false;
                    }
                    input.AddTouch(new Touch(FINGER, TouchPhase.Began, point, Vector2.Zero));
                    phase = 1;
                    return false;
                }
                input.AddTouch(new Touch(FINGER, TouchPhase.Ended, point, Vector2.Zero));
                return true;
            case ScriptCommandKind.Drag:
                if (phase == 0)
                {
                    point = cmd.From;
                    input.AddTouch(new Touch(FINGER, TouchPhase.Began, point, Vector2.Zero));
                    phase = 1;
                    return false;
                }
                {
                    float t = cmd.Seconds <= 0f ? 1f : (float)Math.Clamp((now - commandStart) / cmd.Seconds, 0.0, 1.0);
                    Vector2 next = Vector2.Lerp(cmd.From, cmd.To, t);
                    Vector2 delta = next - point;
                    point = next;
                    if (t >= 1f && phase == 2)
                    {
                        input.AddTouch(new Touch(FINGER, TouchPhase.Ended, point, delta));
                        return true;
                    }
                    // the finger reaches the end point in a move of its own before it lifts there
                    input.AddTouch(new Touch(FINGER, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, point, delta));
                    if (t >= 1f)
                    {
                        phase = 2;
                    }
                    return false;
                }
            case ScriptCommandKind.Key:
                // held every frame it lasts: a window's own keyboard reports the key up in between
                if (phase == 0 || now - commandStart < cmd.Seconds - 1e-9)
                {
                    input.SetKey(cmd.Key, true);
                    phase = 1;
                    return false;
                }
                input.SetKey(cmd.Key, false);
                return true;
            case ScriptCommandKind.Pad:
                input.Gamepad.IsConnected = true;
                if (phase == 0 || now - commandStart < cmd.Seconds - 1e-9)
                {
                    input.Gamepad.SetButton(cmd.Pad, true);
                    phase = 1;
                    return false;
                }
                input.Gamepad.SetButton(cmd.Pad, false);
                return true;
            case ScriptCommandKind.Stick:
                input.Gamepad.IsConnected = true;
                if (phase == 0 || now - commandStart < cmd.Seconds - 1e-9)
                {
                    input.Gamepad.LeftStick = cmd.To;
                    phase = 1;
                    return false;
                }
                input.Gamepad.LeftStick = Vector2.Zero;
                return true;
            case ScriptCommandKind.Screenshot:
                if (ScreenshotHandler is null)
                {
                    log.LogInformation("{Source}:{Line}: screenshot {Path} skipped: no window in this run", script.SourceName, cmd.Line, cmd.Text);
                }
                else
                {
                    ScreenshotHandler(cmd.Text!);
                }
                return true;
            case ScriptCommandKind.Quit:
                QuitRequested = true;
                return true;
            default:
                throw new ArgumentOutOfRangeException(nameof(cmd), cmd.Kind, null);
        }
    }

    private void Fail(string message)
    {
        Failure = message;
        log.LogError("{Failure}", message);
        Failed?.Invoke(message);
    }
}

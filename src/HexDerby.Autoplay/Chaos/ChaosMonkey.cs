using System.Numerics;
using HexDerby.Autoplay.Driver;
using HexDerby.Engine;
using HexDerby.Engine.Input;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Net;
using HexDerby.Engine.UI;
using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;

namespace HexDerby.Autoplay.Chaos;

/// <summary>
/// The random half of a soak run: per menu visit a mix of ad faults and a network that stays up, stays down or
/// flaps; between the robot's own moves, taps on any visible button or anywhere, double taps, the back key, popups
/// closed by every control at once, and the app sent to the background; in a match, random steering and jumps.
/// </summary>
/// <remarks>
/// It draws from its own generator, seeded by the run's seed, so the same seed makes the same choices. It acts only
/// through the robot's input (touches, keys, focus) and through the two fault switches.
/// </remarks>
internal sealed class ChaosMonkey
{
    /// <summary>Chance per decision outside a match that the monkey acts instead of the robot.</summary>
    public const float ACT_CHANCE = 0.3f;

    /// <summary>Chance per decision in a running match of a stray action (a tap, the back key, a lost focus).</summary>
    public const float MATCH_ACT_CHANCE = 0.004f;

    /// <summary>Chance per decision in a running match of a jump tap.</summary>
    public const float JUMP_CHANCE = 1f / 90f;

    private enum Steering
    {
        Policy,
        Hold,
        Wiggle,
        Release,
        Flick,
    }

    private readonly GameEngine engine;
    private readonly AutoplayInput input;
    private readonly GameRandom random;
    private readonly Action<ChaosAdFaults>? adFaults;
    private readonly List<Button> buttons = new(64);

    private ChaosAdFaults plan = new() { Mode = "normal" };
    private bool flapping;
    private double nextFlip = double.PositiveInfinity;
    private double focusBackAt = double.NaN;

    private Steering steering;
    private double steeringUntil;
    private float held;
    private bool calm;
    private int burst;
    private bool shopVisit;

    public ChaosMonkey(GameEngine engine, AutoplayInput input, int seed, StandInNetwork network, Action<ChaosAdFaults>? adFaults)
    {
        this.engine = engine;
        this.input = input;
        Network = network;
        this.adFaults = adFaults;
        random = new GameRandom(unchecked(seed * 48271 + 2147483));
    }

    public StandInNetwork Network { get; }

    /// <summary>The ad mix of the current menu visit.</summary>
    public string AdMode => plan.Mode;

    /// <summary>
    /// True once per visit that goes shopping: the robot then opens the shop, and the taps that follow land among its
    /// cells, pages, purchases and free-coins video.
    /// </summary>
    public bool TakeShopVisit()
    {
        if (!shopVisit)
        {
            return false;
        }
        shopVisit = false;
        burst = random.Range(6, 16);
        return true;
    }

    /// <summary>True when the coming match is steered by the policy alone (stray taps and jumps still happen).</summary>
    public bool Calm => calm;

    /// <summary>The network's pattern for the current menu visit: up, down or flapping.</summary>
    public string NetworkMode { get; private set; } = "up";

    /// <summary>Actions taken, by kind.</summary>
    public long ButtonTaps { get; private set; }
    public long PointTaps { get; private set; }
    public long BackKeys { get; private set; }
    public long DoubleTaps { get; private set; }
    public long PopupCloses { get; private set; }
    public long FocusLosses { get; private set; }
    public long Jumps { get; private set; }
    public long NetworkFlips { get; private set; }

    public long Actions => ButtonTaps + PointTaps + BackKeys + DoubleTaps + PopupCloses + FocusLosses;

    /// <summary>True while the app is in the background by the monkey's hand.</summary>
    public bool FocusLost => input.FocusLost;

    private double Now => engine.Time.UnscaledTimeAsDouble;

    // ---- faults ----

    /// <summary>Draws the faults of a new menu visit (and the match and final screen after it) and applies them.</summary>
    public void BeginVisit()
    {
        double rewarded = random.Range(0.5f, 15f);
        double interstitial = random.Range(0.5f, 5f);
        plan = random.Range(0, 8) switch
        {
            0 => new ChaosAdFaults { Mode = "normal" },
            1 => new ChaosAdFaults { Mode = "no-fill", Fill = 0 },
            2 => new ChaosAdFaults { Mode = "fail-show", Fill = 1, FailShow = 1 },
            3 => new ChaosAdFaults { Mode = "flaky", Fill = 0.5, FailShow = 0.3 },
            4 => new ChaosAdFaults { Mode = "close-early", Fill = 1, CloseEarly = 1 },
            5 => new ChaosAdFaults { Mode = "click", Fill = 1, Click = 1 },
            6 => new ChaosAdFaults { Mode = "forced", Fill = 1, FailNextLoads = random.Range(1, 4), FailNextShows = random.Range(1, 3) },
            _ => new ChaosAdFaults
            {
                Mode = "mixed",
                Fill = random.Value,
                FailShow = random.Range(0f, 0.5f),
                CloseEarly = random.Value,
                Click = random.Value,
            },
        };
        plan = plan with { RewardedSeconds = Math.Round(rewarded, 2), InterstitialSeconds = Math.Round(interstitial, 2) };

        // some visits open with a burst of stray taps (popups, the shop), some matches are driven by the policy alone
        burst = random.Value < 0.4f ? random.Range(1, 8) : 0;
        shopVisit = random.Value < 0.25f;
        calm = random.Value < 0.3f;
        steeringUntil = 0;

        float n = random.Value;
        flapping = false;
        nextFlip = double.PositiveInfinity;
        if (n < 0.5f)
        {
            NetworkMode = "up";
            SetNetwork(true);
        }
        else if (n < 0.65f)
        {
            NetworkMode = "down";
            SetNetwork(false);
        }
        else
        {
            NetworkMode = "flapping";
            flapping = true;
            nextFlip = engine.Time.TimeAsDouble + random.Range(2f, 25f);
        }
        ApplyAds(withForced: true);
    }

    /// <summary>Once a frame: flips a flapping network when its time has come and brings a lost focus back.</summary>
    public void Tick()
    {
        if (flapping && engine.Time.TimeAsDouble >= nextFlip)
        {
            SetNetwork(!Network.IsUp);
            nextFlip = engine.Time.TimeAsDouble + random.Range(2f, 25f);
            ApplyAds(withForced: false);
        }
        if (input.FocusLost && Now >= focusBackAt)
        {
            input.FocusLost = false;
            focusBackAt = double.NaN;
        }
    }

    private void SetNetwork(bool up)
    {
        if (Network.IsUp != up)
        {
            NetworkFlips++;
        }
        Network.IsUp = up;
    }

    // without a network nothing loads; what is loaded already still shows
    private void ApplyAds(bool withForced)
    {
        if (adFaults is null)
        {
            return;
        }
        var now = plan with { Fill = Network.IsUp ? plan.Fill : 0 };
        if (!withForced)
        {
            now = now with { FailNextLoads = 0, FailNextShows = 0 };
        }
        adFaults(now);
    }

    /// <summary>How long a viewer keeps an ad card of the window up: often the whole ad, sometimes a moment.</summary>
    public double AdWatchSeconds(double whole) => random.Value < 0.5f ? whole : random.Range(0f, (float)whole);

    // ---- stray actions ----

    /// <summary>Maybe takes a random action instead of the robot's move; true when it did.</summary>
    public bool TryAct(bool inMatch)
    {
        if (input.FocusLost)
        {
            return true; // in the background nothing can be touched
        }
        if (!inMatch && burst > 0)
        {
            burst--;
        }
        else if (random.Value >= (inMatch ? MATCH_ACT_CHANCE : ACT_CHANCE))
        {
            return false;
        }
        var script = input.Script;
        int kind = random.Range(0, 20);
        switch (kind)
        {
            case < 9 when TapRandomButton(script):
                ButtonTaps++;
                return true;
            case >= 9 and < 11 when DoubleTapRandomButton(script):
                DoubleTaps++;
                return true;
            case >= 11 and < 13 when CloseTopPopupEveryWay(script):
                PopupCloses++;
                return true;
            case >= 13 and < 15:
                script.PressKey(Key.Escape);
                BackKeys++;
                return true;
            case 15:
                LoseFocus();
                return true;
            default:
                // a tap anywhere; also what a chosen action that has nothing to act on turns into
                script.Tap(RandomPoint());
                PointTaps++;
                return true;
        }
    }

    /// <summary>Now and then sends the app to the background while nothing else can be done (an ad on screen).</summary>
    public void MaybeLoseFocus()
    {
        if (!input.FocusLost && random.Value < 0.01f)
        {
            LoseFocus();
        }
    }

    private void LoseFocus()
    {
        input.FocusLost = true;
        focusBackAt = Now + random.Range(0.1f, 3f);
        FocusLosses++;
    }

    private Vector2 RandomPoint()
    {
        Vector2 screen = engine.Input.ScreenSize;
        return new Vector2(random.Range(0f, screen.X - 1f), random.Range(0f, screen.Y - 1f));
    }

    private bool TapRandomButton(ScriptedInput script)
    {
        if (!PickButton(out Vector2 point))
        {
            return false;
        }
        script.Tap(point);
        return true;
    }

    private bool DoubleTapRandomButton(ScriptedInput script)
    {
        if (!PickButton(out Vector2 point))
        {
            return false;
        }
        script.Tap(point).Tap(point);
        return true;
    }

    // the close button, the close area and the back key, in consecutive frames: the popup must close once
    private bool CloseTopPopupEveryWay(ScriptedInput script)
    {
        var top = ScreenController.Instance?.TopOpenPopup();
        if (top is null)
        {
            return false;
        }
        var ui = engine.UI;
        bool any = false;
        if (top.closeButton is { } close && ui.TryGetTapPoint(close, out Vector2 a))
        {
            script.Tap(a);
            any = true;
        }
        if (top.closeAreaButton is { } area && ui.TryGetTapPoint(area, out Vector2 b))
        {
            script.Tap(b);
            any = true;
        }
        if (!any)
        {
            return false;
        }
        script.PressKey(Key.Escape);
        return true;
    }

    private bool PickButton(out Vector2 point)
    {
        point = default;
        CollectButtons();
        if (buttons.Count == 0)
        {
            return false;
        }
        var button = buttons[random.Range(0, buttons.Count)];
        buttons.Clear();
        return engine.UI.TryGetTapPoint(button, out point);
    }

    /// <summary>Every button a tap can reach now, in the order of the UI tree.</summary>
    private void CollectButtons()
    {
        buttons.Clear();
        var canvases = engine.UI.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsAlive && canvas.IsActiveAndEnabled && canvas.IsRootCanvas && canvas.ReceivesPointerEvents)
            {
                Collect(canvas.RectTransform);
            }
        }
    }

    private void Collect(RectTransform rt)
    {
        if (!rt.IsAlive || !rt.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var button = rt.GameObject.GetComponent<Button>();
        // any button but the one that ends the run: a soak quits when its matches are played
        if (button is not null && rt.GameObject.Name != QuitPopup.QUIT_BUTTON_NAME && engine.UI.TryGetTapPoint(button, out _))
        {
            buttons.Add(button);
        }
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child is not null)
            {
                Collect(child);
            }
        }
    }

    // ---- steering ----

    /// <summary>True when the monkey wants a jump tap now (on top of the policy's own jumps while it steers).</summary>
    public bool WantsJump()
    {
        if (random.Value < JUMP_CHANCE)
        {
            Jumps++;
            return true;
        }
        return false;
    }

    /// <summary>Whether this jump taps with a second finger while the first keeps steering.</summary>
    public bool JumpWithSecondFinger() => random.Value < 0.3f;

    /// <summary>
    /// The steering deflection for this decision, in units of the control's reach (beyond ±1 drags past its edge),
    /// or null to lift the finger. <paramref name="policy"/> is what the robot's own policy would steer.
    /// </summary>
    public float? Steer(float policy, double now)
    {
        if (calm)
        {
            steering = Steering.Policy;
            return policy;
        }
        if (now >= steeringUntil)
        {
            steeringUntil = now + random.Range(0.2f, 2f);
            int pick = random.Range(0, 10);
            steering = pick switch
            {
                < 4 => Steering.Policy,
                < 6 => Steering.Hold,
                < 8 => Steering.Wiggle,
                < 9 => Steering.Release,
                _ => Steering.Flick,
            };
            held = random.Range(-1f, 1f);
        }
        return steering switch
        {
            Steering.Policy => policy,
            Steering.Hold => held,
            Steering.Wiggle => random.Range(-1f, 1f),
            Steering.Release => null,
            _ => held * 3f,
        };
    }

    /// <summary>True while the robot's policy steers (so its gap jumps apply).</summary>
    public bool PolicySteers => steering == Steering.Policy;
}

using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.Core.Bonuses;
using MatchGame = HexDerby.Game.Core.Game;

namespace HexDerby.Autoplay.Driver;

/// <summary>
/// The skilled robot's brain: every frame it drives a handful of headings forward in its head, over the tiles as
/// they will be when the car gets there, and takes the one that keeps the car on the field longest, prefers fresh
/// tiles and the middle, runs into rivals that stand by a hole or the edge (and away from gloved ones), and jumps
/// a gap where the far side will carry the car.
/// </summary>
/// <remarks>
/// <see cref="Skill"/> scales it between the wandering robot and this one: the look-ahead grows with it, and the
/// wander aim's pull shrinks as the field's dangers take its place.
/// </remarks>
internal sealed class SkilledSteering
{
    /// <summary>Headings tried each frame, spread evenly over ±<see cref="WIDEST_TURN"/> degrees.</summary>
    private const int HEADINGS = 15;
    private const float WIDEST_TURN = 140f;
    private const float STEP_SECONDS = 0.08f;
    private const float SHORTEST_LOOK = 0.5f;
    private const float LONGEST_LOOK = 1.8f;

    /// <summary>Seconds a tile must still carry the car after it passes, or be back up before it comes.</summary>
    private const float MARGIN_SECONDS = 0.12f;

    /// <summary>Degrees off the chosen heading that give full steering.</summary>
    private const float FULL_STEER = 25f;

    /// <summary>Centres this close mean the cars meet.</summary>
    private const float CONTACT_DISTANCE = 1.15f;

    /// <summary>A gloved rival's gloves circle it this far out: closer than this, they strike.</summary>
    private const float GLOVED_REACH = 2.3f;
    private const float MEETING_HORIZON = 1.5f;
    private const float CROWD_RADIUS = 3f;

    /// <summary>How long before a rocket strikes the car jumps: high enough by then for it to pass underneath.</summary>
    private const float DODGE_LEAD_SECONDS = 0.25f;
    private const int MAX_RIVALS = 64;

    // the look-ahead's steps as it adds them up, and how far the velocity has swung onto the heading after each
    private static readonly float[] stepSeconds = StepTable();
    private static readonly float[] settleAfter = Array.ConvertAll(stepSeconds, Settle);
    private static readonly int meetingSteps = Array.FindLastIndex(stepSeconds, t => t <= MEETING_HORIZON) + 1;

    // squared distances below which a distance is below each reach, to the last bit of the square root
    private static readonly float glovedReachSquared = SquaredBelow(GLOVED_REACH);
    private static readonly float contactSquared = SquaredBelow(CONTACT_DISTANCE);
    private static readonly float nearContactSquared = SquaredBelow(CONTACT_DISTANCE + 0.5f);

    private readonly FieldMap map = new();
    private readonly Vector2[] rivalAt = new Vector2[MAX_RIVALS];
    private readonly Vector2[] rivalVelocity = new Vector2[MAX_RIVALS];
    private readonly bool[] rivalGloved = new bool[MAX_RIVALS];
    private readonly bool[] rivalExposed = new bool[MAX_RIVALS];
    // per decision: where each rival will be at each look-ahead step within the meeting horizon, and how near
    // counts as meeting it and what that is worth
    private readonly Vector2[] rivalAhead = new Vector2[MAX_RIVALS * 32];
    private readonly float[] meetWithin = new float[MAX_RIVALS];
    private readonly float[] meetWorth = new float[MAX_RIVALS];
    private int rivals;
    private GameConfig config = null!;
    private float lastTurn;
    private double lastJump = double.NegativeInfinity;

    public SkilledSteering(float skill) => Skill = Math.Clamp(skill, 0f, 1f);

    public float Skill { get; }

    public void Reset(MatchGame game, GameConfig gameConfig)
    {
        config = gameConfig;
        map.Reset(game, gameConfig);
        lastTurn = 0f;
        lastJump = double.NegativeInfinity;
    }

    /// <summary>One decision: the steering (−1..1) and whether to tap for a jump now.</summary>
    /// <param name="aim">The wander aim, whose pull the skill takes over.</param>
    /// <param name="gravity">Downward acceleration, positive.</param>
    /// <param name="rivals">The other cars in play; null reads the match's bots (a party round has its own list).</param>
    public (float Steer, bool Jump) Decide(Car car, MatchGame game, Vector3 aim, float gravity, float fixedDeltaTime, double now,
        IReadOnlyList<Car>? rivals = null)
    {
        var t = car.Transform;
        Vector3 p3 = t.Position;
        Vector3 f3 = t.Forward;
        var p = new Vector2(p3.X, p3.Z);
        float heading = MathF.Atan2(f3.X, f3.Z);
        Vector3 v3 = car.Body.Velocity;
        var velocity = new Vector2(v3.X, v3.Z);
        float speed = MathF.Max(velocity.Length(), config.MaxVelocity * 0.8f);
        float turnRate = config.Yaw / MathF.Max(fixedDeltaTime, 1e-3f) * 0.85f * Euler.DEG_TO_RAD;
        float jumpUp = config.JumpForce.Y / MathF.Max(car.Body.Mass, 1e-3f);
        float airSeconds = 2f * jumpUp / MathF.Max(gravity, 0.1f) * 0.95f;

        // time until the car is back on the field when it is in the air; below the field it is falling
        float height = p3.Y - config.FieldHeight;
        float landsIn = 0f;
        if (height > 0.15f)
        {
            landsIn = (v3.Y + MathF.Sqrt(MathF.Max(0f, v3.Y * v3.Y + 2f * gravity * height))) / MathF.Max(gravity, 0.1f);
        }
        bool grounded = landsIn == 0f && height > -0.35f;
        float jumpReadyIn = car.CanJump ? 0f : MathF.Max(config.MinJumpInterval - (float)(now - lastJump), 0.05f);

        // the car is sinking or about to drive off: a jump is all that is left
        if (car.CanJump && height > -1.2f && landsIn == 0f)
        {
            int under = map.TileAt(p);
            if (under < 0 || !map.Carries(under, 0.1f, 0f))
            {
                return Jumped(now, lastTurn);
            }
        }

        GatherRivals(rivals ?? game.Bots, car, p);

        // a rocket about to strike flies under a car in the air
        if (grounded && car.CanJump && RocketStrikesWithin(game, car, DODGE_LEAD_SECONDS)
            && LandsSafely(p, new Vector2(MathF.Sin(heading), MathF.Cos(heading)), speed, 0f, airSeconds))
        {
            return Jumped(now, lastTurn);
        }

        float look = SHORTEST_LOOK + (LONGEST_LOOK - SHORTEST_LOOK) * Skill;
        var toAim = new Vector2(aim.X, aim.Z) - p;
        float aimHeading = toAim.LengthSquared() > 1e-4f ? MathF.Atan2(toAim.X, toAim.Y) : heading;
        float bestScore = float.NegativeInfinity;
        float bestTurn = 0f;
        float bestJumpAt = float.PositiveInfinity;
        PrepareMeetings(car.HasGloves);
        var drive = new Drive(p, velocity, heading, speed, turnRate * STEP_SECONDS, look, landsIn, grounded ? jumpReadyIn : float.PositiveInfinity,
            airSeconds);
        // each side's headings from the widest in: a narrower turn swings as the wider one did until it is on its
        // heading, so it takes up the wider one's walk from there
        for (int i = 0; i < HEADINGS / 2; i++)
        {
            ScoreHeading(drive, i, i > 0);
        }
        for (int i = HEADINGS - 1; i > HEADINGS / 2; i--)
        {
            ScoreHeading(drive, i, i < HEADINGS - 1);
        }
        ScoreHeading(drive, HEADINGS / 2, false);
        for (int i = 0; i < HEADINGS; i++)
        {
            float turn = -WIDEST_TURN + 2f * WIDEST_TURN * i / (HEADINGS - 1);
            float score = headingScores[i];
            float jumpAt = headingJumpAts[i];
            float finalHeading = headingFinals[i];
            score *= Skill;
            score += (1f - Skill) * 4f * MathF.Cos(AngleBetween(finalHeading, aimHeading));
            score -= 0.4f * MathF.Abs(turn) / WIDEST_TURN;
            if (turn == lastTurn)
            {
                score += 0.5f; // keep to a choice rather than dithering between equals
            }
            if (score > bestScore)
            {
                bestScore = score;
                bestTurn = turn;
                bestJumpAt = jumpAt;
            }
        }
        lastTurn = bestTurn;
        bool jump = grounded && car.CanJump && bestJumpAt <= STEP_SECONDS * 0.75f;
        if (jump)
        {
            return Jumped(now, bestTurn);
        }
        return (Math.Clamp(bestTurn / FULL_STEER, -1f, 1f), false);
    }

    private (float, bool) Jumped(double now, float turn)
    {
        lastJump = now;
        return (Math.Clamp(turn / FULL_STEER, -1f, 1f), true);
    }

    // the rivals still in play, where they head and whether a push would send them into a hole or off the field
    private void GatherRivals(IReadOnlyList<Car> bots, Car player, Vector2 p)
    {
        rivals = 0;
        for (int i = 0; i < bots.Count && rivals < MAX_RIVALS; i++)
        {
            var bot = bots[i];
            if (!SceneObject.Exists(bot.GameObject) || bot == player)
            {
                continue;
            }
            Vector3 q3 = bot.Transform.Position;
            if (q3.Y < config.FieldHeight - 0.5f)
            {
                continue; // already going down
            }
            var q = new Vector2(q3.X, q3.Z);
            Vector3 bv = bot.Body.Velocity;
            rivalAt[rivals] = q;
            rivalVelocity[rivals] = new Vector2(bv.X, bv.Z);
            rivalGloved[rivals] = bot.HasGloves;
            Vector2 push = q - p;
            push = push.LengthSquared() > 1e-4f ? Vector2.Normalize(push) : Vector2.UnitY;
            rivalExposed[rivals] = !Carries(q + push * 1.3f, 0.6f) || !Carries(q + push * 2.4f, 0.8f);
            rivals++;
        }
    }

    private bool RocketStrikesWithin(MatchGame game, Car car, float seconds)
    {
        var container = game.CarsContainer.Transform;
        Vector3 p = car.Transform.Position;
        Vector3 v = car.Body.Velocity;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var rocket = container.GetChild(i).GameObject.GetComponent<Rocket>();
            if (rocket is null || !rocket.IsFlying || rocket.TargetCar != car)
            {
                continue;
            }
            var r = rocket.Transform;
            Vector3 toCar = p - r.Position;
            float closing = config.RocketSpeed - Vector3.Dot(v, r.Forward);
            if (toCar.Length() / MathF.Max(closing, 1f) < seconds)
            {
                return true;
            }
        }
        return false;
    }

    private bool Carries(Vector2 at, float seconds)
    {
        int tile = map.TileAt(at);
        return tile >= 0 && map.Carries(tile, seconds, MARGIN_SECONDS);
    }

    /// <summary>What one decision's headings share: where the car is, how it moves and how far it looks.</summary>
    private readonly record struct Drive(Vector2 P, Vector2 Velocity, float Heading, float Speed, float Swing, float Look, float LandsIn,
        float JumpReadyIn, float AirSeconds);

    /// <summary>Where a heading's walk in thought stands before one of its steps.</summary>
    private struct Walk
    {
        public float S;
        public float Psi;
        public float ForwardPsi;
        public Vector2 Forward;
        public Vector2 At;
        public float AirUntil;
        public float JumpAt;
        public bool Jumped;
        public int GroundSamples;
        public int FreshSamples;
        public float Meeting;
        public ulong Met;
        public float LastCarried;
        public Vector2 LastCarriedAt;
    }

    private const int MAX_STEPS = 64;
    private readonly float[] headingScores = new float[HEADINGS];
    private readonly float[] headingJumpAts = new float[HEADINGS];
    private readonly float[] headingFinals = new float[HEADINGS];
    // the last walk: its state before each step, the heading after each, how many steps it took
    private readonly Walk[] walked = new Walk[MAX_STEPS];
    private readonly float[] walkedPsi = new float[MAX_STEPS];
    private int walkedSteps;

    /// <summary>
    /// Scores heading <paramref name="index"/>, taking up the last walk where this heading first swings otherwise
    /// when <paramref name="fromLast"/> (the same sums in the same order, so the same score as a walk of its own).
    /// </summary>
    private void ScoreHeading(in Drive d, int index, bool fromLast)
    {
        float turn = (-WIDEST_TURN + 2f * WIDEST_TURN * index / (HEADINGS - 1)) * Euler.DEG_TO_RAD;
        float target = d.Heading + turn;
        int from = 0;
        if (fromLast && walkedSteps > 0)
        {
            float psi = d.Heading;
            while (from < walkedSteps)
            {
                psi += Math.Clamp(target - psi, -d.Swing, d.Swing);
                if (BitConverter.SingleToInt32Bits(psi) != BitConverter.SingleToInt32Bits(walkedPsi[from]))
                {
                    break;
                }
                from++;
            }
            if (from == walkedSteps)
            {
                // it swings as the last one did to the end of that walk, so it ends where that one did
                headingScores[index] = headingScores[lastScored];
                headingJumpAts[index] = headingJumpAts[lastScored];
                headingFinals[index] = headingFinals[lastScored];
                lastScored = index;
                return;
            }
        }
        Walk w;
        if (from > 0)
        {
            w = walked[from];
        }
        else
        {
            w = default;
            w.S = STEP_SECONDS;
            w.Psi = d.Heading;
            w.ForwardPsi = float.NaN;
            w.At = d.P;
            w.AirUntil = d.LandsIn;
            w.JumpAt = float.PositiveInfinity;
            w.LastCarriedAt = d.P;
        }
        headingScores[index] = Score(d, target, from, ref w, out headingJumpAts[index], out headingFinals[index]);
        lastScored = index;
    }

    private int lastScored;

    /// <summary>
    /// Drives one heading forward in thought from step <paramref name="step"/>: turning toward <paramref name="target"/>
    /// at the car's rate, its velocity swinging onto the heading, over the tiles as they will be; a gap met while a
    /// jump is ready is jumped when the far side will carry the car.
    /// </summary>
    private float Score(in Drive d, float target, int step, ref Walk w, out float jumpAt, out float finalHeading)
    {
        float survived = d.Look;
        for (; w.S <= d.Look + 1e-4f; w.S += STEP_SECONDS, step++)
        {
            if (step < MAX_STEPS)
            {
                walked[step] = w;
            }
            float s = w.S;
            w.Psi += Math.Clamp(target - w.Psi, -d.Swing, d.Swing);
            if (step < MAX_STEPS)
            {
                walkedPsi[step] = w.Psi;
                walkedSteps = step + 1;
            }
            if (w.Psi != w.ForwardPsi)
            {
                w.Forward = new Vector2(MathF.Sin(w.Psi), MathF.Cos(w.Psi)); // once on the heading it stays there
                w.ForwardPsi = w.Psi;
            }
            float settle = step < settleAfter.Length ? settleAfter[step] : Settle(s);
            w.At += STEP_SECONDS * (w.Forward * d.Speed * settle + d.Velocity * (1f - settle));

            if (s < w.AirUntil)
            {
                w.Meeting += Meet(w.At, s, step, ref w.Met);
                continue;
            }
            int tile = map.TileAt(w.At);
            if (tile >= 0 && map.Carries(tile, s, MARGIN_SECONDS))
            {
                w.GroundSamples++;
                if (map.StateOf(tile) == HexagonState.Default)
                {
                    w.FreshSamples++;
                }
                w.LastCarried = s;
                w.LastCarriedAt = w.At;
                w.Meeting += Meet(w.At, s, step, ref w.Met);
                continue;
            }
            // a gap: jump it from the last tile that carried the car, if a jump is ready by then
            float takeOff = Math.Max(w.LastCarried - STEP_SECONDS, 0f);
            if (!w.Jumped && takeOff >= d.JumpReadyIn && w.AirUntil <= takeOff && LandsSafely(w.LastCarriedAt, w.Forward, d.Speed, takeOff, d.AirSeconds))
            {
                w.Jumped = true;
                w.JumpAt = takeOff;
                w.AirUntil = takeOff + d.AirSeconds;
                continue;
            }
            survived = s - STEP_SECONDS;
            break;
        }
        if (step >= MAX_STEPS)
        {
            walkedSteps = 0; // too long to keep: the next heading walks on its own
        }
        jumpAt = w.JumpAt;
        finalHeading = w.Psi;

        float score = 10f * survived / d.Look;
        if (w.Jumped)
        {
            score -= 0.6f;
        }
        if (w.GroundSamples > 0)
        {
            score += 1.5f * w.FreshSamples / w.GroundSamples;
        }
        float outward = Vector2.Distance(w.At, map.Centre) / MathF.Max(map.Radius, 1f);
        float edge = MathF.Max(0f, outward - 0.5f);
        score -= 3f * edge * edge;
        score -= 0.5f * Crowd(w.At, d.Look);
        return score + w.Meeting;
    }

    private bool LandsSafely(Vector2 from, Vector2 forward, float speed, float takeOff, float airSeconds)
    {
        Vector2 landing = from + forward * speed * airSeconds;
        float when = takeOff + airSeconds;
        return Carries(landing, when) && Carries(landing + forward * speed * STEP_SECONDS * 2f, when + STEP_SECONDS * 2f);
    }

    private void PrepareMeetings(bool hasGloves)
    {
        for (int i = 0; i < rivals; i++)
        {
            if (rivalGloved[i] && !hasGloves)
            {
                (meetWithin[i], meetWorth[i]) = (glovedReachSquared, -6f);
            }
            else if (hasGloves || rivalExposed[i])
            {
                (meetWithin[i], meetWorth[i]) = (contactSquared, 2.5f);
            }
            else
            {
                (meetWithin[i], meetWorth[i]) = (nearContactSquared, -1f);
            }
        }
        int steps = Math.Min(meetingSteps, rivalAhead.Length / MAX_RIVALS);
        for (int k = 0; k < steps; k++)
        {
            for (int i = 0; i < rivals; i++)
            {
                rivalAhead[k * MAX_RIVALS + i] = rivalAt[i] + rivalVelocity[i] * stepSeconds[k];
            }
        }
    }

    // what meeting the rivals on the way is worth: a push that sends one out is good, a gloved one's rebound is not,
    // and any other run-in is a gamble that may throw the car off instead
    private float Meet(Vector2 at, float seconds, int step, ref ulong met)
    {
        if (seconds > MEETING_HORIZON)
        {
            return 0f;
        }
        float value = 0f;
        float soon = 1f - seconds / MEETING_HORIZON;
        bool ahead = step < meetingSteps && step < rivalAhead.Length / MAX_RIVALS;
        for (int i = 0; i < rivals; i++)
        {
            ulong bit = 1UL << i;
            if ((met & bit) != 0)
            {
                continue;
            }
            Vector2 q = ahead ? rivalAhead[step * MAX_RIVALS + i] : rivalAt[i] + rivalVelocity[i] * seconds;
            if (Vector2.DistanceSquared(at, q) < meetWithin[i])
            {
                value += meetWorth[i] * soon; // adding a negative worth is subtracting its size, to the bit
                met |= bit;
            }
        }
        return value;
    }

    // rivals bunched about a point make it a place to be knocked about in
    private float Crowd(Vector2 at, float seconds)
    {
        float crowd = 0f;
        for (int i = 0; i < rivals; i++)
        {
            float d = Vector2.Distance(at, rivalAt[i] + rivalVelocity[i] * seconds) / CROWD_RADIUS;
            crowd += MathF.Exp(-d * d);
        }
        return crowd;
    }

    private static float Settle(float seconds) => 1f - MathF.Exp(-seconds / 0.25f);

    private static float[] StepTable()
    {
        var table = new List<float>();
        for (float s = STEP_SECONDS; s <= LONGEST_LOOK + 1e-4f; s += STEP_SECONDS)
        {
            table.Add(s);
        }
        return table.ToArray();
    }

    /// <summary>The least square whose root reaches <paramref name="reach"/>: below it, and only below it, the distance is less.</summary>
    internal static float SquaredBelow(float reach)
    {
        float t = reach * reach;
        while (MathF.Sqrt(t) >= reach)
        {
            t = MathF.BitDecrement(t);
        }
        while (MathF.Sqrt(t) < reach)
        {
            t = MathF.BitIncrement(t);
        }
        return t;
    }

    private static float AngleBetween(float a, float b)
    {
        float d = (a - b) % MathF.Tau;
        if (d > MathF.PI)
        {
            d -= MathF.Tau;
        }
        else if (d < -MathF.PI)
        {
            d += MathF.Tau;
        }
        return d;
    }
}

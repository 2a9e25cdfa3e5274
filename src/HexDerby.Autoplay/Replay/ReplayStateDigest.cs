using System.Numerics;
using HexDerby.Engine;
using HexDerby.Game.Core;
using HexDerby.Game.Party;
using HexDerby.Game.UI.Common;

namespace HexDerby.Autoplay.Replay;

/// <summary>
/// A cheap fingerprint of the game after a frame, so a replay notices the frame it parts from its recording: the
/// shared generator's state (any draw that differs shows), the fixed steps and game time, the scene, the game's
/// place, the profile's balance and level, the screen and popup on top, and every car's position and velocity (a
/// party round's too: its stage, and each seat's car and bot).
/// </summary>
/// <remarks>Allocation-free; names are folded in character by character, since string hashes change between runs.</remarks>
internal static class ReplayStateDigest
{
    private const uint OFFSET = 2166136261;
    private const uint PRIME = 16777619;

    public static uint Compute(GameEngine engine, Meta? meta)
    {
        uint h = Clock(engine);
        if (meta is null || !meta.IsAlive || meta.Player is null)
        {
            return h;
        }
        var player = meta.Player;
        h = Mix(h, (uint)meta.GamePlace);
        h = Mix(h, (uint)player.SoftMoney);
        h = Mix(h, (uint)player.CurrentLevel);
        h = Mix(h, (uint)player.MatchesCount);
        h = Mix(h, (uint)player.GlovesCount);
        h = Mix(h, (uint)player.RocketCount);
        if (ScreenController.Instance is { } screens)
        {
            h = Mix(h, screens.CurrentScreen?.GetType().Name);
            h = Mix(h, screens.TopOpenPopup()?.GetType().Name);
        }
        if (meta.Game is { } game)
        {
            if (game.PlayerCar is { IsAlive: true } car)
            {
                h = Mix(h, car);
            }
            var bots = game.Bots;
            for (int i = 0; i < bots.Count; i++)
            {
                if (bots[i].IsAlive)
                {
                    h = Mix(h, bots[i]);
                }
            }
        }
        if (PartyDirector.Instance is { IsAlive: true, Round: { } round } party)
        {
            h = Mix(h, (uint)party.Stage);
            h = Mix(h, round);
        }
        return h;
    }

    /// <summary>A headless party's fingerprint: the clock and generator as above, and the round's cars.</summary>
    public static uint Compute(GameEngine engine, PartyRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        return Mix(Clock(engine), round);
    }

    private static uint Clock(GameEngine engine)
    {
        uint h = OFFSET;
        var time = engine.Time;
        h = Mix(h, engine.Random.StateDigest);
        h = Mix(h, (ulong)time.FixedStepCount);
        h = Mix(h, BitConverter.DoubleToUInt64Bits(time.FrameTimeAsDouble));
        h = Mix(h, BitConverter.SingleToUInt32Bits(time.TimeScale));
        return Mix(h, engine.Scenes.Active?.Name);
    }

    // seat cars by seat (one that is out counts as such), then the bots still driving
    private static uint Mix(uint h, PartyRound round)
    {
        h = Mix(h, round.IsPlaying ? 1u : 0u);
        var seats = round.SeatCars;
        for (int i = 0; i < seats.Count; i++)
        {
            h = seats[i] is { IsAlive: true } car ? Mix(h, car) : Mix(h, 0u);
        }
        var bots = round.Bots;
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].IsAlive)
            {
                h = Mix(h, bots[i]);
            }
        }
        return h;
    }

    private static uint Mix(uint h, Car car)
    {
        h = Mix(h, car.Transform.Position);
        return car.Body is { IsAlive: true } body ? Mix(h, body.Velocity) : h;
    }

    private static uint Mix(uint h, Vector3 v)
    {
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.X));
        h = Mix(h, BitConverter.SingleToUInt32Bits(v.Y));
        return Mix(h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static uint Mix(uint h, string? text)
    {
        if (text is null)
        {
            return Mix(h, 0u);
        }
        foreach (char c in text)
        {
            h = Mix(h, (uint)c);
        }
        return Mix(h, (uint)text.Length);
    }

    private static uint Mix(uint h, ulong value) => Mix(Mix(h, (uint)value), (uint)(value >> 32));

    private static uint Mix(uint h, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (value & 0xFF)) * PRIME;
            value >>= 8;
        }
        return h;
    }
}

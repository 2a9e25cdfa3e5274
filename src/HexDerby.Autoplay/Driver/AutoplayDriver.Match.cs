/*
 * Turns the steering policy's wishes into touches while a match runs: one finger held at an anchor
 * and dragged sideways to steer, and short taps to jump. HandleMatch lifts the finger when there
 * is nothing to drive, hands a soak run to HandleChaosMatch, and otherwise does one thing per
 * call: jump, press or drag. Both paths share the finger, whose Jumped flag keeps jump taps out of
 * successive calls.
 */
using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Core;
using HexDerby.Game.UI;

namespace HexDerby.Autoplay.Driver;

// the match: the steering finger held and dragged by the policy (and in a soak run by the monkey), and the jump taps
public sealed partial class AutoplayDriver
{
    private readonly SteeringFinger finger;

    private void HandleMatch(GameScreen screen)
    {
        var m = meta!;
        var game = m.Game;
        var joystick = screen.joystick;
        if (!game.IsPlaying || game.IsPlayerDead || !SceneObject.Exists(game.PlayerCar) || joystick is null)
        {
            finger.Release();
            return;
        }
        var car = game.PlayerCar;
        double now = engine.Time.TimeAsDouble;
        if (chaos is not null)
        {
            HandleChaosMatch(car, joystick, now);
            return;
        }
        if (!finger.Jumped && policy.WantsJump(car, m.Config!, engine.Physics, now))
        {
            // a jump is a short tap: lift the steering finger, tap, then steer again
            finger.Release();
            Vector2 tapAt = AnchorPoint();
            input.Script.Down(tapAt).Up(tapAt);
            finger.Jumped = true;
            return;
        }
        // Getting here without a jump allows one again from the next call. After a jump tap the
        // second call presses the finger down, and the third is the earliest that can drag.
        finger.Jumped = false;
        float steer = policy.Steer(car, now);
        if (!finger.IsDown)
        {
            finger.Press(AnchorPoint());
            return;
        }
        // A steer of 1 with a MaxX of 100 drags 98 sideways, just short of the joystick's full
        // travel.
        finger.DragTo(steer * joystick.MaxX * 0.98f);
    }

    // random steering and jumps, the policy's among them
    private void HandleChaosMatch(Car car, Joystick joystick, double now)
    {
        var c = chaos!;
        var script = input.Script;
        bool policyJump = policy.WantsJump(car, meta!.Config!, engine.Physics, now);
        if (!finger.Jumped && ((c.PolicySteers && policyJump) || c.WantsJump()))
        {
            Vector2 tapAt = AnchorPoint();
            if (finger.IsDown && c.JumpWithSecondFinger())
            {
                script.Tap(tapAt + new Vector2(0f, -40f), finger: 1); // the steering finger stays down
            }
            else
            {
                finger.Release();
                script.Down(tapAt).Up(tapAt);
            }
            finger.Jumped = true;
            return;
        }
        finger.Jumped = false;
        // No value means hands off: the finger lifts until a later call brings a steer again.
        float? steer = c.Steer(policy.Steer(car, now), now);
        if (steer is not float value)
        {
            finger.Release();
            return;
        }
        if (!finger.IsDown)
        {
            finger.Press(AnchorPoint());
            return;
        }
        finger.DragTo(value * joystick.MaxX * 0.98f);
    }

    private Vector2 AnchorPoint()
    {
        Vector2 screen = engine.Input.ScreenSize;
        return new Vector2(screen.X * 0.5f, screen.Y * 0.72f);
    }
}

using HexDerby.Engine.Hosting;
using HexDerby.Game.Party;

namespace HexDerby.Game.Tests.Party;

/// <summary>
/// A script steering a party seat that sits on a gamepad other than the first: two pads take P1 and P2 in the lobby,
/// and a <c>stick SLOT X Y S</c> line turns only the car of the seat on that pad, as a --script run plays it.
/// </summary>
[Collection(StaticServicesCollection.NAME)]
public sealed class PartyPadScriptTests : IDisposable
{
    private readonly GameHarness flow = new(seed: 4, realScreens: true);

    public void Dispose() => flow.Dispose();

    [Theory]
    // pad 0 sits down first (P1), pad 1 second (P2); each stick line steers its own pad's seat only
    [InlineData("stick 1 1 0 4", 1, 1f)]
    [InlineData("stick 1 -1 0 4", 1, -1f)]
    [InlineData("stick 0 1 0 4", 0, 1f)]
    [InlineData("stick 1 0 4", 0, 1f)] // three numbers: slot 0's stick, as before
    public void A_stick_line_turns_the_car_of_the_seat_on_its_pad_and_no_other(string stick, int steeredSeat, float direction)
    {
        flow.Launch();
        var script = InputScript.Parse(string.Join('\n',
            "wait 1", "tap PartyButton", "wait 1", "pad 0 A", "pad 1 A", "pad 0 A", "pad 1 A", "wait 0.5", "tap PartyStartButton", stick, "quit"), "party-pads.script");
        var driver = new ScriptDriver(flow.Engine, script, flow.Engine.InputSource);
        flow.Engine.InputSource = driver;
        // the fastest turn each seat's car made while the script ran: its sign says which way it was steered
        var fastest = new float[2];
        flow.Engine.FrameEnded += _ =>
        {
            if (PartyDirector.Instance?.Round is not { } round || round.SeatCars.Count != 2)
            {
                return;
            }
            for (int i = 0; i < 2; i++)
            {
                if (round.SeatCars[i] is { } car && MathF.Abs(car.YawSpeed) > MathF.Abs(fastest[i]))
                {
                    fastest[i] = car.YawSpeed;
                }
            }
        };

        Assert.True(flow.RunUntil(() => driver.IsFinished, 60), "the script did not finish");

        Assert.Null(driver.Failure);
        var director = PartyDirector.Instance!;
        Assert.Equal([SeatDevice.Gamepad(0), SeatDevice.Gamepad(1)], director.Session!.Seats.Select(s => s.Device));
        Assert.True(MathF.Sign(fastest[steeredSeat]) == MathF.Sign(direction) && MathF.Abs(fastest[steeredSeat]) > flow.Config.Yaw * 0.5f,
            $"P{steeredSeat + 1} turned at most {fastest[steeredSeat]} a step, steered {direction}");
        Assert.Equal(0f, fastest[1 - steeredSeat]);
    }
}

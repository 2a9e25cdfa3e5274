/*
 * Drives a box car over a field of uneven hexagon tiles and checks that smooth top contacts let it
 * cross the seams without losing speed. DriveAcrossSeams builds the field, settles the car, pushes
 * it for STEPS steps and returns the ground distance, which the tests compare with the loss-free
 * fullDistance. One test runs the same drive without the setting as a control, and the last covers
 * the setting's own rules.
 */
using System.Numerics;
using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Tests.Physics;

public sealed class SmoothTopTests
{
    private const int TILE_LAYER = 8;
    private const int CAR_LAYER = 9;
    /// <summary>
    /// At 0.02 s a step, these values make fullDistance 0.5 · 0.0004 · 150 · 151 / 2 = 2.265 u.
    /// </summary>
    private const float ACCELERATION = 0.5f;
    private const int STEPS = 150;

    // with no loss: the sum of v·dt over the steps, v growing by a·dt each step
    private static readonly float fullDistance = ACCELERATION * PhysicsScene.STEP * PhysicsScene.STEP * STEPS * (STEPS + 1) / 2f;

    /// <summary>A field of hexagon tiles, every other one 1 cm higher (a rising tile next to resting ones), and a box car
    /// starting from rest; returns how far it got along the ground.</summary>
    private static float DriveAcrossSeams(bool smooth, float headingDegrees)
    {
        using var s = new PhysicsScene();
        if (smooth)
        {
            s.World.SetSmoothTopContacts(TILE_LAYER, CAR_LAYER);
        }
        float width = MathF.Sqrt(3f);
        for (int row = -3; row <= 3; row++)
        {
            for (int col = -3; col <= 3; col++)
            {
                // Odd rows shift by half a tile so the hexagons interlock. The bit test also works
                // for negative rows: -3 & 1 is 1.
                float x = col * width + ((row & 1) != 0 ? width / 2f : 0f);
                float top = ((row + col) & 1) * 0.01f;
                s.HexTile($"Tile{row}_{col}", new Vector3(x, top, row * 1.5f), 1f, 0.5f, TILE_LAYER);
            }
        }
        // The car's underside starts at y = 0, level with the top of Tile0_0, and its footprint
        // fits inside that tile.
        var car = s.DynamicBox("Car", new Vector3(0f, 0.2f, 0f), new Vector3(0.6f, 0.4f, 1f), layer: CAR_LAYER);
        car.Constraints = RigidBodyConstraints.FreezeRotation;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        s.Step(10);
        // Start and heading are read after the settling steps, so the drop onto the tile does not
        // count as travel.
        Vector3 start = car.Position;
        Vector3 forward = car.Transform.Forward;
        for (int i = 0; i < STEPS; i++)
        {
            // A force acts for one step only, so it is added again before each one.
            car.AddForce(forward * ACCELERATION, ForceMode.Acceleration);
            s.Step();
        }
        Vector3 moved = car.Position - start;
        // Height is dropped, so climbing a 1 cm edge adds nothing to the distance.
        moved.Y = 0f;
        return moved.Length();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(75f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void SmoothTops_LetACarGlideOverUnevenTileSeams(float heading)
    {
        Assert.InRange(DriveAcrossSeams(smooth: true, heading), fullDistance - 0.05f, fullDistance + 0.05f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(75f)]
    public void WithoutSmoothTops_TheSameCarCatchesOnASeam(float heading)
    {
        // This control proves that the field has seams able to stop the car; without it, the
        // smooth test could pass on a harmless field. Half the full distance is about 1.13 u.
        Assert.True(DriveAcrossSeams(smooth: false, heading) < fullDistance * 0.5f, "the fixture should show the seam fault");
    }

    [Fact]
    public void SmoothTopSetting_IsPerOrderedLayerPair()
    {
        using var s = new PhysicsScene();
        s.World.SetSmoothTopContacts(TILE_LAYER, CAR_LAYER);
        Assert.True(s.World.GetSmoothTopContacts(TILE_LAYER, CAR_LAYER));
        // The pair is ordered, so setting tile to car must leave car to tile off.
        Assert.False(s.World.GetSmoothTopContacts(CAR_LAYER, TILE_LAYER));
        s.World.SetSmoothTopContacts(TILE_LAYER, CAR_LAYER, enabled: false);
        Assert.False(s.World.GetSmoothTopContacts(TILE_LAYER, CAR_LAYER));
        // Layers run from 0 to 31, so 32 is the first value to be rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.SetSmoothTopContacts(32, 0));
    }
}

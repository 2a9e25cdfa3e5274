/*
 * Checks that a physics run can be repeated exactly from its seed. One helper builds a fresh
 * scene, drives six cars with forces drawn from the engine's seeded random source, and returns
 * their positions after each step. The test compares two runs of one seed, then a run of another.
 */
using System.Numerics;
using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>Cars on a small tile field, pushed by seeded random forces every step, bumping into each other.</summary>
    private static List<Vector3[]> Run(int seed, int steps)
    {
        using var s = new PhysicsScene(seed);
        s.World.SetSmoothTopContacts(8, 9);
        float width = MathF.Sqrt(3f);
        // Radius 1 hexagons sit sqrt(3) apart in a row and 1.5 between rows, odd rows shifted by
        // half a width. The test row & 1 also holds for row -1.
        for (int row = -2; row <= 2; row++)
        {
            for (int col = -2; col <= 2; col++)
            {
                s.HexTile($"Tile{row}_{col}", new Vector3(col * width + ((row & 1) != 0 ? width / 2f : 0f), 0f, row * 1.5f), 1f, 0.5f, 8);
            }
        }
        s.StaticBox("Ground", new Vector3(0f, -10.5f, 0f), new Vector3(100f, 1f, 100f), 10);
        var cars = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var car = s.DynamicBox("Car" + i, new Vector3(2f * MathF.Sin(a), 0.2f, 2f * MathF.Cos(a)), new Vector3(0.6f, 0.4f, 1f), layer: 9);
            car.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
            cars.Add(car);
            // The sensor reaches from 0.3 to 0.1 below the car's centre, so it pokes 0.1 under the
            // car's bottom and overlaps the tiles.
            var sensor = car.GameObject.AddComponent<BoxCollider>();
            sensor.Size = new Vector3(0.5f, 0.2f, 0.9f);
            sensor.Center = new Vector3(0f, -0.2f, 0f);
            sensor.IsTrigger = true;
        }
        var random = s.Engine.Random;
        var trace = new List<Vector3[]>(steps);
        for (int step = 0; step < steps; step++)
        {
            // The draw order is part of the result: force X, force Z, then spin, car by car.
            foreach (var car in cars)
            {
                car.AddForce(new Vector3(random.Range(-6f, 6f), 0f, random.Range(-6f, 6f)));
                car.AngularVelocity = new Vector3(0f, random.Range(-2f, 2f), 0f);
            }
            s.Step();
            var poses = new Vector3[cars.Count];
            for (int i = 0; i < cars.Count; i++)
            {
                poses[i] = cars[i].Transform.Position;
            }
            trace.Add(poses);
        }
        return trace;
    }

    [Fact]
    public void SameSeed_GivesTheSamePositions_StepForStep()
    {
        var first = Run(seed: 7, steps: 300);
        var second = Run(seed: 7, steps: 300);
        for (int step = 0; step < first.Count; step++)
        {
            Assert.Equal(first[step], second[step]); // exact, not approximate
        }
        // A different seed must end elsewhere, or the equality above could pass without the random
        // input mattering.
        var other = Run(seed: 8, steps: 300);
        Assert.NotEqual(first[^1], other[^1]);
    }
}

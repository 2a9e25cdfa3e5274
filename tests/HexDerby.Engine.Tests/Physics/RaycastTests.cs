/*
 * Casts rays into a small fixed scene and checks what they report: nearest hit, layer mask,
 * distance limit, trigger handling, rejected arguments and the owning body. The constructor lines
 * up three static boxes along +X, and most tests shoot from the origin through them, so the
 * expected name tells which box was filtered out or reached. Many tests pass
 * QueryTriggerInteraction.Ignore because the trigger slab stands in front of the solid boxes.
 * xUnit builds a new instance for each test case, so a test may disable, destroy or relayer the
 * boxes freely.
 */
using System.Numerics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;
using PhysicsQueries = HexDerby.Engine.Physics.Physics;

namespace HexDerby.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// These are layer numbers, not masks: a mask needs 1 &lt;&lt; layer, so layer 3 becomes 8.
    /// </summary>
    private const int NEAR_LAYER = 3;
    private const int FAR_LAYER = 4;
    private const int SENSOR_LAYER = 5;

    /// <summary>
    /// The field initializer runs before the constructor body, which needs the scene to create its
    /// boxes.
    /// </summary>
    private readonly PhysicsScene s = new();
    private readonly SceneObject near;
    private readonly SceneObject far;
    private readonly SceneObject sensor;

    // along +X from the origin: a trigger slab at 1, a box on layer 3 at 2, a box on layer 4 at 5
    public RaycastTests()
    {
        // Sizes are full extents, so along X the slab spans 0.9 to 1.1, the near box 1.5 to 2.5
        // and the far box 4.5 to 5.5. No physics step follows, so the queries must find colliders
        // that were only just added.
        sensor = s.StaticBox("Sensor", new Vector3(1f, 0f, 0f), new Vector3(0.2f, 2f, 2f), SENSOR_LAYER);
        sensor.GetComponent<Collider>()!.IsTrigger = true;
        near = s.StaticBox("Near", new Vector3(2f, 0f, 0f), Vector3.One, NEAR_LAYER);
        far = s.StaticBox("Far", new Vector3(5f, 0f, 0f), Vector3.One, FAR_LAYER);
    }

    public void Dispose() => s.Dispose();

    [Fact]
    public void Raycast_ReportsTheNearestHit_WithPointNormalAndDistance()
    {
        // The direction has length 2 on purpose: the distance must come back as 1.5 world units,
        // not as 0.75 multiples of the direction.
        bool found = s.World.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), 100f, LayerMask.EVERYTHING, out RaycastHit hit, QueryTriggerInteraction.Ignore);

        Assert.True(found);
        Assert.Same(near.GetComponent<Collider>(), hit.Collider);
        Assert.Same(near, hit.GameObject);
        Assert.Equal(1.5f, hit.Distance, 4);
        CollisionTests.AssertNear(new Vector3(1.5f, 0f, 0f), hit.Point, 1e-4f);
        CollisionTests.AssertNear(-Vector3.UnitX, hit.Normal, 1e-4f);
        Assert.Null(hit.RigidBody);
    }

    [Theory]
    [InlineData(LayerMask.EVERYTHING, "Near")]
    [InlineData(~(1 << NEAR_LAYER), "Far")]
    [InlineData(1 << FAR_LAYER, "Far")]
    [InlineData(1 << NEAR_LAYER | 1 << FAR_LAYER, "Near")]
    [InlineData(1 << 7, null)]
    [InlineData(0, null)]
    public void Raycast_OnlySeesLayersInTheMask(int mask, string? expected)
    {
        // The mask without the near layer still contains the sensor's layer; ignoring triggers is
        // what lets that ray go on to Far.
        bool found = s.World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, mask, out RaycastHit hit, QueryTriggerInteraction.Ignore);

        Assert.Equal(expected is not null, found);
        // On a miss the hit must carry no object, so the null rows check that nothing is left in
        // the out value.
        Assert.Equal(expected, hit.GameObject?.Name);
    }

    [Theory]
    [InlineData(1.49f, null)]
    [InlineData(1.5f, "Near")]
    [InlineData(float.PositiveInfinity, "Near")]
    public void Raycast_StopsAtMaxDistance(float maxDistance, string? expected)
    {
        // The near face lies at exactly 1.5, so the limit is inclusive: 1.5 hits and 1.49 does
        // not.
        s.World.Raycast(Vector3.Zero, Vector3.UnitX, maxDistance, LayerMask.EVERYTHING, out RaycastHit hit, QueryTriggerInteraction.Ignore);
        Assert.Equal(expected, hit.GameObject?.Name);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "Sensor")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Near")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Sensor")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Near")]
    public void Raycast_HonoursTriggersAsAsked(QueryTriggerInteraction triggers, bool hitTriggersGlobally, string expected)
    {
        // The world's setting decides only under UseGlobal; the Ignore row leaves it true and must
        // still pass through the sensor.
        s.World.QueriesHitTriggers = hitTriggersGlobally;
        s.World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.EVERYTHING, out RaycastHit hit, triggers);
        Assert.Equal(expected, hit.GameObject?.Name);
    }

    [Fact]
    public void Raycast_MissesWhenNothingLiesAhead_AndSkipsTheColliderItStartsIn()
    {
        Assert.False(s.World.Raycast(Vector3.Zero, -Vector3.UnitX, 100f, LayerMask.EVERYTHING, out RaycastHit miss));
        Assert.Null(miss.Collider);
        // At y = 3 the ray passes above the boxes, the tallest of which ends at y = 1.
        Assert.False(s.World.Raycast(new Vector3(2f, 3f, 0f), Vector3.UnitX, 100f, LayerMask.EVERYTHING, out _));

        // Starting at the near box's centre, the ray must not report that box; the far face at 4.5
        // is 2.5 away.
        Assert.True(s.World.Raycast(new Vector3(2f, 0f, 0f), Vector3.UnitX, 100f, LayerMask.EVERYTHING, out RaycastHit fromInside, QueryTriggerInteraction.Ignore));
        Assert.Same(far, fromInside.GameObject);
        Assert.Equal(2.5f, fromInside.Distance, 4);
    }

    [Fact]
    public void Raycast_SkipsDisabledAndDestroyedColliders_AtOnce()
    {
        // No step runs between the change and the ray, so a query that waited for the next step to
        // notice would fail here.
        near.GetComponent<Collider>()!.Enabled = false;
        s.World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.EVERYTHING, out RaycastHit hit, QueryTriggerInteraction.Ignore);
        Assert.Same(far, hit.GameObject);

        s.Engine.Destroy(far);
        // Near is still disabled, so with Far destroyed only the ignored trigger is left on the
        // line.
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.EVERYTHING, out _, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void DefaultLayers_SkipTheIgnoreRaycastLayer()
    {
        near.Layer = PhysicsQueries.IGNORE_RAYCAST_LAYER;
        // No mask is passed, so the default one applies; it must leave out Near's new layer yet
        // still include Far's.
        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.GameObject);
    }

    [Fact]
    public void Raycast_FollowsBodiesAsTheyMove()
    {
        var ball = s.DynamicBox("Ball", new Vector3(0f, 5f, 0f), new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        // 50 steps of 0.02 s at 10 units per second move the ball 10 units. Without gravity it
        // stays at y = 5, so its top is at 5.25 and a ray from y = 10 meets it after 4.75.
        ball.Velocity = new Vector3(0f, 0f, 10f);
        s.Step(50); // now near z = 10

        Assert.True(s.World.Raycast(new Vector3(0f, 10f, 10f), -Vector3.UnitY, 10f, LayerMask.EVERYTHING, out RaycastHit hit));
        Assert.Same(ball, hit.RigidBody);
        Assert.Equal(4.75f, hit.Distance, 2);
    }

    [Fact]
    public void Raycast_RejectsBadArguments()
    {
        // Assert.Throws wants the exact type, so the zero direction and the NaN origin may not
        // raise the derived ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => s.World.Raycast(Vector3.Zero, Vector3.Zero, 1f, LayerMask.EVERYTHING, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.Raycast(Vector3.Zero, Vector3.UnitX, -1f, LayerMask.EVERYTHING, out _));
        Assert.Throws<ArgumentException>(() => s.World.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, 1f, LayerMask.EVERYTHING, out _));
    }

    // one body carrying three colliders on child objects, one above the other at x = 10, past the fixture's boxes
    [Theory]
    [InlineData(false, new[] { "Low", "Middle", "High" })]
    [InlineData(true, new[] { null, "Middle", "High" })]
    public void Raycast_NamesWhichOfABodysCollidersItHit_AlsoAfterOneLeaves(bool disableFirst, string?[] expected)
    {
        var carrier = s.Scene.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(10f, 0f, 0f);
        var body = carrier.AddComponent<RigidBody>();
        // Being kinematic, the carrier does not fall during the steps, so the parts stay at the
        // heights the rays aim for.
        body.IsKinematic = true;
        var parts = new List<BoxCollider>();
        foreach (var (name, y) in new[] { ("Low", 10f), ("Middle", 12f), ("High", 14f) })
        {
            var part = s.Scene.CreateObject(name, carrier.Transform);
            // Unit boxes two units apart leave gaps between them, so each ray can meet one part at
            // most.
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var box = part.AddComponent<BoxCollider>();
            box.Size = Vector3.One;
            parts.Add(box);
        }
        // The body steps with all three colliders first, so the second case tests removing one
        // from a live body, not building one with two.
        s.Step();
        if (disableFirst)
        {
            parts[0].Enabled = false;
            s.Step();
        }

        // Each ray runs from x = 8 to 13 and meets a part's face at 9.5. Once the first part is
        // gone, the other two must keep their own names and not shift by one.
        var seen = new[] { 10f, 12f, 14f }.Select(y =>
            s.World.Raycast(new Vector3(8f, y, 0f), Vector3.UnitX, 5f, LayerMask.EVERYTHING, out RaycastHit hit, QueryTriggerInteraction.Ignore)
                ? hit.GameObject!.Name : null).ToArray();
        Assert.Equal(expected, seen);
        Assert.All(new[] { 10f, 12f, 14f }, y =>
        {
            // A miss is passed over here because the comparison of names above has already settled
            // which rays should hit.
            if (s.World.Raycast(new Vector3(8f, y, 0f), Vector3.UnitX, 5f, LayerMask.EVERYTHING, out RaycastHit hit, QueryTriggerInteraction.Ignore))
            {
                Assert.Same(body, hit.RigidBody);
            }
        });
    }
}

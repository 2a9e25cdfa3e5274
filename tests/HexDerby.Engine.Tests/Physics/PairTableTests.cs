using System.Numerics;
using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Tests.Physics;

public sealed class PairTableTests
{
    [Fact]
    public void NewWorld_StartsWithTheSmallPairTable()
    {
        using var s = new PhysicsScene();
        // Jitter2 is pinned: a version that moves its private table fails here rather than silently running slower
        Assert.Equal(PairTable.SLOTS, s.World.PairTableSlots);
    }

    [Fact]
    public void MorePairsThanTheSmallTableHolds_AllStillMeet()
    {
        const int BOXES = 40; // 780 overlapping pairs, past half of the small table
        using var s = new PhysicsScene();
        var logs = new List<ContactLog>();
        for (int i = 0; i < BOXES; i++)
        {
            var body = s.DynamicBox("Box " + i, new Vector3(0.01f * i, 0f, 0f), Vector3.One, gravity: false);
            body.GetComponent<BoxCollider>()!.IsTrigger = true;
            logs.Add(PhysicsScene.Add<ContactLog>(body.GameObject));
        }

        s.Step(2);

        Assert.True(s.World.PairTableSlots > PairTable.SLOTS, "the table grew");
        Assert.All(logs, log => Assert.Equal(BOXES - 1, log.Overlapping.Count));
    }
}

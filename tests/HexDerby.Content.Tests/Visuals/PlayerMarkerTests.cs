using HexDerby.Content.Templates;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Tests.Visuals;

public class PlayerMarkerTests
{
    [Fact]
    public void The_players_car_wears_a_ring_in_the_players_colour_and_no_bot_does()
    {
        var player = CarTemplates.CreatePlayerCar().Build();
        var bot = CarTemplates.CreateBotCar().Build();

        var marker = MeshProbe.Child(player, CarTemplates.PLAYER_MARKER);
        var ring = marker.GetComponent<MeshRenderer>();
        Assert.NotNull(ring);
        Assert.Equal(CarTemplates.PlayerColor, ring.SharedMaterial!.Color);
        Assert.True(ring.SharedMaterial.Unlit, "the ring keeps its colour in the shade");
        // it rings the car: wider than the body, flat on the tiles
        Assert.True(ring.Mesh!.Bounds.Size.X > CarTemplates.BodySize.Z && ring.Mesh.Bounds.Size.Y < 0.3f, $"ring bounds {ring.Mesh.Bounds.Size}");
        // drawn only: nothing that a car, tile or rocket could touch
        Assert.Null(marker.GetComponent<Collider>());
        Assert.Null(marker.GetComponent<RigidBody>());
        Assert.DoesNotContain(MeshProbe.Renderers(bot), r => r.GameObject.Name == CarTemplates.PLAYER_MARKER);
    }
}

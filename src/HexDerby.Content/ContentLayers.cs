using HexDerby.Engine.Physics;
using HexDerby.Game.Configuration;

namespace HexDerby.Content;

/// <summary>
/// The physics layers the content puts things on, and the collision matrix a match needs.
/// </summary>
/// <remarks>
/// The car, tile and ground layers are the configuration's; the content adds the cars' tile sensors (on the layer
/// that ray casts skip, so a bot's ground probe never sees its own sensor) and the rockets.
/// </remarks>
public static class ContentLayers
{
    /// <summary>Scenery and anything without a special role.</summary>
    public const int DEFAULT = 0;

    /// <summary>The cars' tile sensors: skipped by the default ray casts, meeting only the tiles.</summary>
    public const int CAR_SENSOR = Physics.IGNORE_RAYCAST_LAYER;

    /// <summary>Rockets: they meet cars only.</summary>
    public const int ROCKET = 13;

    /// <summary>Gloves and other car decorations: they meet nothing.</summary>
    public const int DECORATION = 14;

    /// <summary>
    /// Cars meet cars, tiles, the ground, rockets and scenery; sensors meet tiles only; rockets meet cars only;
    /// decorations meet nothing. Car-on-tile contacts near a tile's top point straight up, so cars glide over seams.
    /// </summary>
    public static void ApplyCollisionMatrix(PhysicsWorld world, GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(config);
        int car = config.CarLayer;
        int tile = config.HexagonLayer;
        for (int a = 0; a < PhysicsWorld.LAYER_COUNT; a++)
        {
            for (int b = a; b < PhysicsWorld.LAYER_COUNT; b++)
            {
                world.IgnoreLayerCollision(a, b, !Collides(a, b, car, tile));
            }
        }
        world.SetSmoothTopContacts(tile, car);
    }

    private static bool Collides(int a, int b, int car, int tile)
    {
        if (a == DECORATION || b == DECORATION)
        {
            return false;
        }
        if (a == CAR_SENSOR || b == CAR_SENSOR)
        {
            int other = a == CAR_SENSOR ? b : a;
            return other == tile;
        }
        if (a == ROCKET || b == ROCKET)
        {
            int other = a == ROCKET ? b : a;
            return other == car;
        }
        if (a == car || b == car)
        {
            return true;
        }
        // tiles, ground and scenery are static among themselves
        return false;
    }
}

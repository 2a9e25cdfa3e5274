using System.Numerics;

namespace HexDerby.Engine.Physics;

/// <summary>Physics queries and settings of the engine running on this thread (see <see cref="GameEngine.Physics"/>).</summary>
public static class Physics
{
    /// <summary>Layer that the default ray casts skip.</summary>
    public const int IGNORE_RAYCAST_LAYER = 2;

    /// <summary>Every layer but <see cref="IGNORE_RAYCAST_LAYER"/>.</summary>
    public const int DEFAULT_RAYCAST_LAYERS = PhysicsWorld.DEFAULT_RAYCAST_LAYERS;

    public const int ALL_LAYERS = LayerMask.EVERYTHING;

    private static PhysicsWorld World => GameEngine.Current.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether queries asking for <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers; true by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>The nearest collider on a layer in <paramref name="layerMask"/> that the ray meets within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, maxDistance, layerMask, out hit, triggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>See <see cref="PhysicsWorld.SyncTransforms"/>.</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}

using System.Numerics;
using System.Runtime.CompilerServices;
using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Core;

/// <summary>
/// Keeps copies of often-spawned templates (effects, rockets) for reuse, so spawning them in play allocates nothing
/// once each template has enough copies.
/// </summary>
/// <remarks>
/// A returned copy is switched off and parked under the pool's object; taking it again switches it on, which replays
/// its effects. A copy destroyed while out (with the car it rode on) simply leaves the pool.
/// </remarks>
public sealed class SpawnPool : Behaviour
{
    public const string OBJECT_NAME = "Spawn pool";

    private static readonly ConditionalWeakTable<Scene, SpawnPool> pools = new();

    private readonly Dictionary<Template, Stack<SceneObject>> free = new();
    private readonly Dictionary<Template, int> created = new();
    private readonly List<PendingReturn> pending = new(32);

    private readonly record struct PendingReturn(SceneObject Object, double Due);

    /// <summary>The pool of <paramref name="scene"/>, made on first use.</summary>
    public static SpawnPool Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (pools.TryGetValue(scene, out var pool) && pool.IsAlive)
        {
            return pool;
        }
        pool = scene.CreateObject(OBJECT_NAME).AddComponent<SpawnPool>();
        pools.AddOrUpdate(scene, pool);
        return pool;
    }

    /// <summary>Copies handed out so far, reused or new.</summary>
    public long SpawnCount { get; private set; }

    /// <summary>Copies built because none waited in the pool.</summary>
    public long CreatedCount { get; private set; }

    /// <summary>Copies waiting for reuse, over all templates.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var stack in free.Values)
            {
                n += stack.Count;
            }
            return n;
        }
    }

    /// <summary>Makes sure at least <paramref name="total"/> copies of <paramref name="template"/> exist, out or waiting.</summary>
    public void EnsureTotal(Template template, int total)
    {
        while (created.GetValueOrDefault(template) < total)
        {
            var obj = Create(template);
            ReturnNow(obj, obj.GetComponent<PoolMember>()!);
        }
    }

    /// <summary>Copies of <paramref name="template"/> waiting for reuse.</summary>
    public int FreeCountOf(Template template) => free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>A copy of <paramref name="template"/> at a world pose, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var obj = Take(template, parent);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A copy with the template's own local pose, under <paramref name="parent"/>.</summary>
    public SceneObject Spawn(Template template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = Take(template, parent);
        var member = obj.GetComponent<PoolMember>()!;
        obj.Transform.LocalPosition = member.LocalPosition;
        obj.Transform.LocalRotation = member.LocalRotation;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>A copy at a world pose that goes back to the pool by itself after <paramref name="lifeSeconds"/>.</summary>
    public SceneObject SpawnFor(Template template, Vector3 position, Quaternion rotation, float lifeSeconds)
    {
        var obj = Spawn(template, position, rotation);
        Release(obj, lifeSeconds);
        return obj;
    }

    /// <summary>A root copy at <paramref name="position"/> with the template's own rotation, back in the pool after <paramref name="lifeSeconds"/>.</summary>
    public SceneObject SpawnAt(Template template, Vector3 position, float lifeSeconds)
    {
        var obj = Take(template, null);
        obj.Transform.SetPositionAndRotation(position, obj.GetComponent<PoolMember>()!.LocalRotation);
        obj.SetActive(true);
        Release(obj, lifeSeconds);
        return obj;
    }

    /// <summary>Takes a copy back now or after <paramref name="delaySeconds"/> of game time.</summary>
    /// <exception cref="InvalidOperationException">The copy is already back in the pool.</exception>
    public void Release(SceneObject obj, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentOutOfRangeException.ThrowIfNegative(delaySeconds);
        var member = obj.GetComponent<PoolMember>()
            ?? throw new ArgumentException($"'{obj.Name}' did not come from a spawn pool.", nameof(obj));
        if (member.IsFree)
        {
            throw new InvalidOperationException($"'{obj.Name}' returned to its pool twice.");
        }
        if (delaySeconds > 0f)
        {
            pending.Add(new PendingReturn(obj, Time.TimeAsDouble + delaySeconds));
            return;
        }
        ReturnNow(obj, member);
    }

    /// <summary>Returns a pooled copy to its pool, or destroys an object that never came from one.</summary>
    public static void Recycle(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.IsAlive)
        {
            return;
        }
        if (obj.GetComponent<PoolMember>() is not { } member || obj.Scene is not { } scene)
        {
            obj.Scene?.Engine.Destroy(obj);
            return;
        }
        if (!member.IsFree)
        {
            Of(scene).ReturnNow(obj, member);
        }
    }

    /// <summary>Makes sure <paramref name="count"/> copies of <paramref name="template"/> wait in the pool.</summary>
    public void Prewarm(Template template, int count)
    {
        var stack = StackOf(template);
        while (stack.Count < count)
        {
            var obj = Create(template);
            ReturnNow(obj, obj.GetComponent<PoolMember>()!);
        }
    }

    protected override void Update()
    {
        if (pending.Count == 0)
        {
            return;
        }
        double now = Time.TimeAsDouble;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var p = pending[i];
            if (p.Due > now + 1e-9)
            {
                continue;
            }
            pending.RemoveAt(i);
            if (SceneObject.Exists(p.Object) && p.Object.GetComponent<PoolMember>() is { IsFree: false } member)
            {
                ReturnNow(p.Object, member);
            }
        }
    }

    private SceneObject Take(Template template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stack = StackOf(template);
        SceneObject obj;
        do
        {
            obj = stack.Count > 0 ? stack.Pop() : Create(template);
        }
        while (!obj.IsAlive);
        obj.GetComponent<PoolMember>()!.IsFree = false;
        obj.Transform.SetParent(parent, worldPositionStays: true);
        SpawnCount++;
        return obj;
    }

    private SceneObject Create(Template template)
    {
        var obj = template.Build();
        CreatedCount++;
        created[template] = created.GetValueOrDefault(template) + 1;
        obj.SetActive(false);
        var member = obj.AddComponent<PoolMember>();
        member.Template = template;
        member.LocalPosition = obj.Transform.LocalPosition;
        member.LocalRotation = obj.Transform.LocalRotation;
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        return obj;
    }

    private void ReturnNow(SceneObject obj, PoolMember member)
    {
        obj.SetActive(false);
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        member.IsFree = true;
        StackOf(member.Template).Push(obj);
    }

    private Stack<SceneObject> StackOf(Template template)
    {
        if (!free.TryGetValue(template, out var stack))
        {
            stack = new Stack<SceneObject>(8);
            free[template] = stack;
        }
        return stack;
    }

    /// <summary>Marks a pooled copy: which template it came from and whether it waits in the pool.</summary>
    private sealed class PoolMember : Component
    {
        public Template Template = null!;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation = Quaternion.Identity;
        public bool IsFree;
    }
}

/*
 * Checks which callback flags BehaviourCallbackCache.For reports for a Behaviour type. The nested
 * types each declare a different mix of methods with empty bodies, because the lookup takes only
 * the type and no instance is created here.
 */
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Tests.Scenes;

public sealed class BehaviourCallbackTests
{
    private sealed class Quiet : Behaviour
    {
        /// <summary>
        /// Awake is overridden, yet the expected result is None: overriding it sets no flag.
        /// </summary>
        protected override void Awake() { }
    }

    private class Steps : Behaviour
    {
        protected override void FixedUpdate() { }
    }

    // inherits its base's override and adds its own
    private sealed class StepsAndDraws : Steps
    {
        /// <summary>
        /// The result must join this override with the inherited one, giving FixedUpdate |
        /// LateUpdate.
        /// </summary>
        protected override void LateUpdate() { }
    }

    private sealed class Hides : Behaviour
    {
        // a new method of the same name is no callback
        public new void Update() { }
    }

    private sealed class Leaves : Behaviour
    {
        /// <summary>
        /// Overriding the exit callback alone is enough for the Trigger flag.
        /// </summary>
        protected override void OnTriggerExit(Collider other) { }
    }

    private sealed class Bumps : Behaviour
    {
        protected override void Update() { }
        protected override void OnCollisionEnter(Collision collision) { }
    }

    /// <summary>
    /// Flags travel as int and are cast back to BehaviourCallbacks before the comparison.
    /// </summary>
    public static TheoryData<Type, int> Cases => new()
    {
        { typeof(Quiet), (int)(BehaviourCallbacks.None) },
        { typeof(Steps), (int)(BehaviourCallbacks.FixedUpdate) },
        { typeof(StepsAndDraws), (int)(BehaviourCallbacks.FixedUpdate | BehaviourCallbacks.LateUpdate) },
        { typeof(Hides), (int)(BehaviourCallbacks.None) },
        { typeof(Leaves), (int)(BehaviourCallbacks.Trigger) },
        { typeof(Bumps), (int)(BehaviourCallbacks.Update | BehaviourCallbacks.Collision) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyTheCallbacksATypeOrItsBasesOverride_AreCalled(Type type, int expected) =>
        Assert.Equal((BehaviourCallbacks)expected, BehaviourCallbackCache.For(type));
}

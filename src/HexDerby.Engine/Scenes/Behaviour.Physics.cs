using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Scenes;

public abstract partial class Behaviour
{
    /// <summary>A collider of this object (or of its body) began touching another one in the last physics step.</summary>
    /// <remarks>The collision object is reused for the next call: read what you need, don't keep it.</remarks>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A trigger overlap with <paramref name="other"/> began in the last physics step.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger overlap with <paramref name="other"/> ended, or one party was disabled, deactivated or destroyed.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
}

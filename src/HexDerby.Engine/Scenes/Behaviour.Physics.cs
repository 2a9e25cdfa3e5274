using HexDerby.Engine.Physics;

namespace HexDerby.Engine.Scenes;

public abstract partial class Behaviour
{
    /// <summary>A collider of this object (or of its body) began touching another one in the last physics step.</summary>
    /// <remarks>The collision object is reused for the next call: read what you need, don't keep it.</remarks>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A trigger overlap with <paramref name="other"/> began in the last physics step.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger overlap with <paramref name="other"/> ended, or one party was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}

using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Rendering;

/// <summary>
/// Keeps a rendering component listed in its engine's <see cref="RenderWorld"/> exactly once, from entering a live
/// scene until it is torn down.
/// </summary>
/// <remarks>A mutable struct: hold it in a non-readonly field of the component and never copy it.</remarks>
internal struct RenderRegistration
{
    private bool isRegistered;

    internal void Register(Component owner)
    {
        if (!isRegistered)
        {
            owner.Engine.Graphics.Add(owner);
            isRegistered = true;
        }
    }

    internal void Unregister(Component owner)
    {
        if (isRegistered)
        {
            owner.EngineOrNull?.Graphics.Remove(owner);
            isRegistered = false;
        }
    }
}

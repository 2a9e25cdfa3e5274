using HexDerby.Engine.Scenes;

namespace HexDerby.App;

/// <summary>Stand-in main scene content: counts the frames it saw, so a headless run can prove the loop ran.</summary>
internal sealed class FrameCounter : Behaviour
{
    public long Frames { get; private set; }
    public long FixedSteps { get; private set; }

    protected override void FixedUpdate() => FixedSteps++;

    protected override void Update() => Frames++;
}

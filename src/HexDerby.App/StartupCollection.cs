using System.Runtime;
using HexDerby.Engine;

namespace HexDerby.App;

/// <summary>
/// One full, compacting collection once the first screen is up. By then the start-up build's temporaries (mesh
/// builders, decoded pictures, generated sounds) and the arrays the uploaded meshes gave up are garbage, and the
/// game allocates so little afterwards that the collector would not run on its own for minutes: without this their
/// memory stays committed the whole session.
/// </summary>
internal static class StartupCollection
{
    /// <summary>The frame after which it collects: the first screen has been drawn and takes taps (frame 2).</summary>
    public const int AFTER_FRAME = 3;

    public static void Install(GameEngine engine)
    {
        int frames = 0;
        void OnFrame(GameEngine e)
        {
            if (++frames < AFTER_FRAME)
            {
                return;
            }
            e.FrameEnded -= OnFrame;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        engine.FrameEnded += OnFrame;
    }
}

using System.Runtime;
using HexDerby.Engine;

namespace HexDerby.App;

/// <summary>
/// Two full, compacting collections as the first screen comes up, each giving the freed memory back to the system.
/// The game allocates so little afterwards that the collector would not run on its own for minutes, so without them
/// the start-up build's temporaries (mesh builders, decoded pictures, generated sounds) and the arrays the uploaded
/// meshes gave up would stay committed the whole session.
/// </summary>
/// <remarks>
/// The first comes after the frame on which the menu first takes taps, so it does not delay it, and before the next
/// frames draw the whole scene for the first time and the GL driver's memory grows; the second after those frames,
/// once their meshes are on the GPU.
/// </remarks>
internal static class StartupCollection
{
    public const int FIRST_AFTER_FRAME = 2;
    public const int SECOND_AFTER_FRAME = 6;

    public static void Install(GameEngine engine)
    {
        int frames = 0;
        void OnFrame(GameEngine e)
        {
            frames++;
            if (frames is not (FIRST_AFTER_FRAME or SECOND_AFTER_FRAME))
            {
                return;
            }
            if (frames == SECOND_AFTER_FRAME)
            {
                e.FrameEnded -= OnFrame;
            }
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        engine.FrameEnded += OnFrame;
    }
}

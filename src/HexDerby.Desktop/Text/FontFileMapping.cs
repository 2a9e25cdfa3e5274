using System.IO.MemoryMappedFiles;

namespace HexDerby.Desktop.Text;

/// <summary>
/// A font file mapped into memory copy-on-write: only the pages that are read become resident (and they are the
/// page cache's, dropped again under pressure), and a write changes this process's view, never the file.
/// </summary>
internal sealed unsafe class FontFileMapping : IDisposable
{
    private readonly MemoryMappedFile file;
    private readonly MemoryMappedViewAccessor view;
    private byte* start;

    private FontFileMapping(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* start, int length)
    {
        this.file = file;
        this.view = view;
        this.start = start;
        Length = length;
    }

    public int Length { get; }

    /// <summary>The mapped bytes; valid until <see cref="Dispose"/>.</summary>
    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(start == null, this);
            return new Span<byte>(start, Length);
        }
    }

    public byte* Pointer
    {
        get
        {
            ObjectDisposedException.ThrowIf(start == null, this);
            return start;
        }
    }

    /// <summary>Maps a whole file; one shorter than <paramref name="minimumLength"/> is refused before it is mapped.</summary>
    public static FontFileMapping Open(string path, string name, int minimumLength)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        try
        {
            long length = stream.Length;
            if (length < minimumLength)
            {
                throw new InvalidDataException($"{name}: {length} bytes is too short for a font");
            }
            if (length > int.MaxValue)
            {
                throw new InvalidDataException($"{name}: {length} bytes is too large for a font");
            }
            file = MemoryMappedFile.CreateFromFile(stream, mapName: null, 0, MemoryMappedFileAccess.CopyOnWrite,
                HandleInheritability.None, leaveOpen: false);
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.CopyOnWrite);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            return new FontFileMapping(file, view, p + view.PointerOffset, (int)length);
        }
        catch
        {
            view?.Dispose();
            file?.Dispose();
            stream.Dispose(); // a second dispose is harmless when the mapping owned it
            throw;
        }
    }

    public void Dispose()
    {
        if (start == null)
        {
            return;
        }
        start = null;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        file.Dispose();
    }
}

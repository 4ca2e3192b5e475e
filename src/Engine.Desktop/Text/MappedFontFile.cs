using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Velmarsh.Engine.Desktop.Text;

/// <summary>
/// A font file mapped into memory instead of read: probing a collection for its faces' names and
/// character maps, and copying out one face, touches only those parts of the file (a CJK
/// collection is 20 MB or more, of which one face is kept). A plain font is drawn straight from
/// its mapping (<see cref="MemoryManager{T}.Memory"/>), so only the pages of the glyphs drawn are ever read.
/// </summary>
internal sealed unsafe class MappedFontFile : MemoryManager<byte>
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _start;

    private MappedFontFile(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        Length = length;
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _start = start + view.PointerOffset;
    }

    /// <summary>Bytes in the file.</summary>
    public int Length { get; }

    /// <summary>The file's bytes (valid until disposed).</summary>
    public ReadOnlySpan<byte> Span => new(_start, Length);

    /// <inheritdoc />
    public override Span<byte> GetSpan() => new(_start, Length);

    /// <inheritdoc />
    public override MemoryHandle Pin(int elementIndex = 0) => new(_start + elementIndex, default, this); // mapped memory never moves

    /// <inheritdoc />
    public override void Unpin() { }

    /// <summary>Maps <paramref name="path"/> for reading.</summary>
    /// <exception cref="InvalidDataException">The file is empty or larger than a font can be.</exception>
    public static MappedFontFile Open(string path)
    {
        var length = new FileInfo(path).Length;
        if (length == 0 || length > int.MaxValue) throw new InvalidDataException($"a font file cannot be {length} bytes long");
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try { return new MappedFontFile(file, file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), (int)length); }
        catch { file.Dispose(); throw; }
    }

    protected override void Dispose(bool disposing)
    {
        if (!disposing) return; // the view's own handle unmaps it
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}

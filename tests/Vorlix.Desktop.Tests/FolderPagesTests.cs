using System.IO.MemoryMappedFiles;
using Vorlix.Platform.Sdl;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// After start-up the game lets go of its own files' pages. Throwing away a page that holds
/// anything but the file's bytes (a relocated pointer, a copy-on-write change) would corrupt the
/// running game, so only read-only mappings of the game's folder with no page of their own may go.
/// </summary>
public class FolderPagesTests
{
    private const string Smaps = """
        55d0aa000000-55d0aa900000 r-xp 00001000 fd:00 11 /opt/vorlix/Vorlix
        Size:               9216 kB
        Rss:                8000 kB
        Anonymous:             0 kB
        55d0aa900000-55d0aaa00000 r--p 00900000 fd:00 11 /opt/vorlix/Vorlix
        Rss:                1024 kB
        Private_Dirty:       512 kB
        Anonymous:             0 kB
        55d0aaa00000-55d0aab00000 r--p 00a00000 fd:00 11 /opt/vorlix/Vorlix
        Rss:                1024 kB
        Anonymous:             4 kB
        55d0aab00000-55d0aac00000 rw-p 00b00000 fd:00 11 /opt/vorlix/Vorlix
        Rss:                1024 kB
        Anonymous:             0 kB
        7f0000000000-7f0000100000 r-xp 00000000 fd:00 12 /opt/vorlix/libSDL3.so
        Rss:                   0 kB
        Anonymous:             0 kB
        7f0000100000-7f0000200000 r-xp 00000000 fd:00 13 /opt/vorlix2/libSDL3.so
        Rss:                 256 kB
        Anonymous:             0 kB
        7f0000200000-7f0000300000 r-xp 00000000 fd:00 14 /usr/lib/libLLVM-15.so.1
        Rss:                1024 kB
        Anonymous:             0 kB
        7f0000300000-7f0000400000 rw-p 00000000 00:00 0
        Rss:                1024 kB
        Anonymous:          1024 kB
        7f0000400000-7f0000500000 r--s 00000000 fd:00 15 /opt/vorlix/Fonts/Nanum Gothic.ttf
        Rss:                 200 kB
        Anonymous:             0 kB
        """;

    [Fact]
    public void Only_read_only_mappings_of_the_folder_holding_just_the_files_bytes_are_let_go()
    {
        var found = FolderPages.ReleasableMappings(Smaps.Split('\n'), "/opt/vorlix/");
        Assert.Equal(
            [
                // Code; read-only data whose dirty pages are the file's own, not yet written back; a
                // file whose name has a space. Not: copied-on-write pages, a writable mapping,
                // nothing resident, a folder of a longer name, another folder, anonymous memory.
                new FolderPages.Mapping(0x55d0aa000000, 0x55d0aa900000, 8000 * 1024),
                new FolderPages.Mapping(0x55d0aa900000, 0x55d0aaa00000, 1024 * 1024),
                new FolderPages.Mapping(0x7f0000400000, 0x7f0000500000, 200 * 1024),
            ],
            found);
    }

    [SkippableFact]
    public void Letting_go_keeps_every_mapping_reading_what_it_held()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the pages are let go on Linux only");
        var folder = Directory.CreateTempSubdirectory("vorlix-pages-");
        try
        {
            var path = Path.Combine(folder.FullName, "data.bin");
            var bytes = new byte[1 << 20];
            new Random(5).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            using var shared = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            using var readOnly = shared.CreateViewAccessor(0, bytes.Length, MemoryMappedFileAccess.Read);
            using var copied = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
            using var changed = copied.CreateViewAccessor(0, bytes.Length, MemoryMappedFileAccess.CopyOnWrite);
            var sum = 0L;
            for (var i = 0; i < bytes.Length; i += 4096)
            {
                sum += readOnly.ReadByte(i);
                changed.Write(i, (byte)(bytes[i] ^ 0xff));
            }
            Assert.True(sum >= 0);

            var released = FolderPages.Release(folder.FullName);

            Assert.True(released >= bytes.Length, $"let go {released} bytes");
            for (var i = 0; i < bytes.Length; i += 4096)
            {
                Assert.Equal(bytes[i], readOnly.ReadByte(i));
                Assert.Equal((byte)(bytes[i] ^ 0xff), changed.ReadByte(i));
                Assert.Equal(bytes[i + 1], changed.ReadByte(i + 1));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

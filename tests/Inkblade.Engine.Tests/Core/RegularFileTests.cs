/*
 * Checks that RegularFile reads only plain files within a byte cap and refuses everything else
 * with a clear IOException. Each test builds its paths in a new temporary folder.
 */
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Tests.Core;

public class RegularFileTests
{
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "inkblade-tests", "files-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void APlainFileUnderTheCapIsReadWhole()
    {
        var path = Path.Combine(TempDir(), "a.json");
        // The leading byte order mark must be stripped, and é takes two bytes in UTF-8, so the
        // file is 15 bytes, under the cap of 64.
        File.WriteAllText(path, "\uFEFF{\"ok\": \"é\"}");
        Assert.Equal("{\"ok\": \"é\"}", RegularFile.ReadAllText(path, 64));
    }

    [Fact]
    public void AFileOverTheCapIsRefusedWithItsSize()
    {
        var path = Path.Combine(TempDir(), "big.json");
        File.WriteAllBytes(path, new byte[3 * 1024 * 1024]);
        var ex = Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(path, 1024 * 1024));
        Assert.Equal("3 MiB is more than the 1 MiB such a file may have", ex.Message);
    }

    [Fact]
    public void AFolderIsRefused()
    {
        var ex = Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(TempDir(), 1024));
        Assert.StartsWith("not a regular file", ex.Message);
    }

    [Fact]
    public async Task APipeAndADeviceAreRefusedAtOnceInsteadOfBlockingOrNeverEnding()
    {
        // On other systems the test returns early and passes, as it needs mkfifo and /dev/zero.
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(TempDir(), "fifo");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) await mk.WaitForExitAsync();
        // File.Exists is true for a pipe as well, so an existence check alone would not keep a
        // reader from blocking.
        Assert.True(File.Exists(fifo));

        foreach (var path in new[] { fifo, "/dev/zero" })
        {
            // Opening a pipe with no writer would block right here; the test would hang rather than fail.
            var read = Task.Run(() => RegularFile.ReadAllBytes(path, 1024));
            // Whichever task ends first wins, which turns an endless read into a failure after 30
            // s.
            var done = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30)));
            Assert.True(ReferenceEquals(done, read), $"{path}: still reading after 30 s");
            var ex = await Assert.ThrowsAsync<IOException>(() => read);
            Assert.StartsWith("not a regular file", ex.Message);
            Assert.False(RegularFile.IsRegularOrMissing(path));
        }
        // A missing path counts as acceptable here, while reading one throws
        // FileNotFoundException.
        Assert.True(RegularFile.IsRegularOrMissing(Path.Combine(TempDir(), "not-there")));
    }

    [Fact]
    public void AMissingFileIsNotFound() =>
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(Path.Combine(TempDir(), "none.json"), 10));
}

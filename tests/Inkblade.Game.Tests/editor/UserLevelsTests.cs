/*
 * Checks how a typed level name is cleaned into a file name, and how UserLevels saves, lists and
 * reads files in the folder it is given. The first test runs names through TryCleanName alone. The
 * second works on a real temporary folder, which its finally block deletes with all it holds.
 */
using Inkblade.Game.Editor;

namespace Inkblade.Game.Tests.Editor;

public class UserLevelsTests
{
    /// <summary>
    /// A null expectation means the name must be refused with a problem text. The last row is cut
    /// after 40 characters, which also drops its space.
    /// </summary>
    [Theory]
    [InlineData("Castle", "Castle")]
    [InlineData("  two  words  ", "two words")]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("a\\b/c:d", "abcd")]
    [InlineData("..", null)]
    [InlineData("", null)]
    [InlineData("\u0000\n\t", null)]
    [InlineData("Ünïcode-ok_1", "ncode-ok_1")]
    [InlineData("0123456789012345678901234567890123456789TOO LONG", "0123456789012345678901234567890123456789")]
    public void NamesBecomeSafeFileNamesOrAreRefused(string typed, string? expected)
    {
        bool ok = UserLevels.TryCleanName(typed, out var name, out var problem);
        Assert.Equal(expected is not null, ok);
        if (ok) Assert.Equal(expected, name);
        else Assert.NotNull(problem);
    }

    [Fact]
    public void SavingReplacesAWholeFileAndFileNamesCannotLeaveTheFolder()
    {
        // The fresh GUID gives each run its own folder, which the empty first listing depends on.
        var dir = Path.Combine(Path.GetTempPath(), "inkblade-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var levels = new UserLevels(dir);
            Assert.Empty(levels.List());
            levels.Save("A", "first");
            levels.Save("A", "second");
            Assert.Equal("second", File.ReadAllText(levels.FileOf("A")));
            Assert.Equal(["A"], levels.List());
            Assert.Empty(Directory.GetFiles(levels.Folder, "*.tmp"));
            Assert.Throws<ArgumentException>(() => levels.FileOf("../A"));
            Assert.False(levels.Exists("../A"));

            // Spaces take one byte each in UTF-8, so this file is exactly one byte over the limit.
            File.WriteAllText(Path.Combine(levels.Folder, "big.json"), new string(' ', (int)UserLevels.MaxFileBytes + 1));
            var ex = Assert.Throws<IOException>(() => UserLevels.ReadFile(Path.Combine(levels.Folder, "big.json")));
            Assert.Contains("big.json: ", ex.Message);
            Assert.Contains("MiB", ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

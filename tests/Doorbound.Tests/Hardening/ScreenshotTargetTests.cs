/*
 * Checks the --screenshot target both through the command line, where a bad one must end in the
 * usage exit code and one error line, and through ScreenshotTarget.Problem, where a good one gives
 * null. A temporary folder holds what the cases create, and Dispose removes it.
 */
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>A --screenshot target that cannot be written is refused in one line before the run, not after it.</summary>
public sealed class ScreenshotTargetTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doorbound-shot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// /etc/hostname is a file, so it cannot be the parent folder of x.png, and /proc takes no new
    /// folders. Both fail when the folder is made ready, not on the file name.
    /// </summary>
    [Theory]
    [InlineData("", "--screenshot needs a file name, not an empty one")]
    [InlineData("/etc/hostname/x.png", "--screenshot /etc/hostname/x.png cannot be written: ")]
    [InlineData("/proc/doorbound/x.png", "--screenshot /proc/doorbound/x.png cannot be written: ")]
    [InlineData("DIR/shot.txt", "must name a .png file")]
    [InlineData("DIR/folder.png", "is a folder; name the .png file to write")]
    public void A_target_that_cannot_be_written_is_refused_before_the_run(string target, string problem)
    {
        // The folder's name ends in .png so that it passes the extension rule and is refused for
        // being a folder.
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        target = target.Replace("DIR", _dir);
        var err = new StringWriter();

        // The window is never opened: the run is refused before any frame.
        int code = CommandLine.Run(["--frames", "1", "--screenshot", target], new StringWriter(), err);

        Assert.Equal(CommandLine.Usage64, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("doorbound: ", line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void A_writable_target_is_accepted_and_its_folder_made_without_leaving_a_file()
    {
        // Two folder levels are missing, so the check has to make the whole chain and not just the
        // last folder.
        string target = Path.Combine(_dir, "new", "deeper", "shot.png");

        Assert.Null(ScreenshotTarget.Problem(target));

        Assert.True(Directory.Exists(Path.GetDirectoryName(target)));
        Assert.False(File.Exists(target));
    }
}

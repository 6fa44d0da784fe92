/*
 * Runs the command line in process with an --input path that leads to a device, an oversized file
 * or a folder, and checks that each is turned down with the usage exit code and one error line.
 * Targets that must exist first are made in a temporary folder, which Dispose removes after each
 * case.
 */
using Doorbound.Engine.Storage;

namespace Doorbound.Tests.Hardening;

/// <summary>An --input file is read only when it is a regular file of script size: a device or a huge file is one line, exit 64.</summary>
public sealed class InputFileLimitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doorbound-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("LINK", "is not a regular file")]
    [InlineData("HUGE", "is larger than 16 MiB")]
    [InlineData("DIR", "is a folder, not a file")]
    public void A_script_that_is_no_regular_file_of_script_size_is_refused_in_one_line(string input, string problem)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = input switch
        {
            "LINK" => Path.Combine(_dir, "linked.json"),
            "HUGE" => Path.Combine(_dir, "huge.json"),
            "DIR" => _dir,
            _ => input,
        };
        // The link has an ordinary .json name but leads to an endless device, so the name alone
        // cannot tell the reader to refuse it.
        if (input == "LINK") File.CreateSymbolicLink(path, "/dev/urandom");
        // One byte over tests the limit itself, and SetLength gives the file that length without
        // writing the data.
        if (input == "HUGE")
            using (var f = File.Create(path)) f.SetLength(RegularFile.ScriptLimit + 1);
        var err = new StringWriter();

        int code = CommandLine.Run(["--headless", "--frames", "1", "--input", path], new StringWriter(), err);

        Assert.Equal(CommandLine.Usage64, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"doorbound: cannot read {path}: ", line);
        Assert.Contains(problem, line);
    }
}

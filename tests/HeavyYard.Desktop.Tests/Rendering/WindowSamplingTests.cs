/*
 * Checks how the window's anti-aliasing is chosen from the command line's quality and a choice
 * kept on disk, and how that choice is written and read back. Unreadable text gives null, the same
 * as no kept choice.
 */
using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

public class WindowSamplingTests
{
    [Theory]
    [InlineData(null, null, false)] // a first start: the default quality's window
    [InlineData(null, true, true)] // the last run played at a quality with anti-aliasing
    [InlineData(null, false, false)]
    [InlineData(2, false, true)] // the command line's quality wins over the kept choice
    [InlineData(0, true, false)]
    public void The_window_follows_the_command_line_then_the_kept_choice(int? commandLine, bool? kept, bool msaa) =>
        Assert.Equal(msaa, WindowSampling.Choose(commandLine, kept));

    [Theory]
    [InlineData("1\n", true)]
    [InlineData("0", false)]
    [InlineData("yes", null)]
    [InlineData("", null)]
    public void A_kept_file_is_trusted_only_when_it_reads_0_or_1(string text, bool? expected)
    {
        // A new directory for each case, so the first Read finds no file and must return null
        // rather than throw.
        var dir = Directory.CreateTempSubdirectory("heavyyard-msaa-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowSampling.FileName);
            Assert.Null(WindowSampling.Read(path));
            File.WriteAllText(path, text);
            Assert.Equal(expected, WindowSampling.Read(path));
            // The "sub" directory does not exist yet, so Keep has to create it.
            Assert.True(WindowSampling.Keep(Path.Combine(dir, "sub", WindowSampling.FileName), true));
            // Assert.True on a nullable bool also fails on null, so this shows the file was really
            // read.
            Assert.True(WindowSampling.Read(Path.Combine(dir, "sub", WindowSampling.FileName)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

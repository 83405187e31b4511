/*
 * Checks how GameOptions turns arguments into settings or a refusal. Parse reports unusable values
 * through its error result, while the state of the disk is judged separately by OutputFileProblem.
 * The tests therefore expect a null error from Parse even when an output path is unusable.
 */
namespace Korvantis.Tests.Startup;

public class CommandLineTests
{
    // arguments → the start of the refusal; each is exit 2 from the executable
    [Theory]
    [InlineData("--seconds|Infinity", "--seconds needs a number of seconds from 0 to 86400")]
    [InlineData("--seconds|NaN", "--seconds needs a number of seconds")]
    [InlineData("--seconds|1e30", "--seconds needs a number of seconds")]
    [InlineData("--at-seconds|-1", "--at-seconds needs a number of seconds")]
    [InlineData("--at-seconds|Infinity", "--at-seconds needs a number of seconds")]
    [InlineData("--frames|99999999999", "--frames needs a whole number")]
    [InlineData("--frames|5184001", "--frames must be a whole number from 0 to 5184000")]
    [InlineData("--frames|-3", "--frames must be a whole number from 0")]
    [InlineData("--headless|--screenshot|x.png", "--screenshot needs a window")]
    [InlineData("--screenshot|x.png|--headless", "--screenshot needs a window")]
    [InlineData("--level|1|--benchmark|0", "--benchmark needs more than 0 seconds")]
    [InlineData("--level|1|--benchmark", "--benchmark needs a number of seconds")]
    [InlineData("--headless|--level|1|--benchmark|5", "--benchmark measures the window on its own")]
    [InlineData("--benchmark|5|--script|a.txt", "--benchmark measures the window on its own")]
    [InlineData("--quality|ultra", "--quality needs low, auto or high")]
    [InlineData("--shadows|maybe", "--shadows needs on or off")]
    [InlineData("--data-dir|", "--data-dir needs a folder")]
    [InlineData("--data-dir|  ", "--data-dir needs a folder")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--preview", "--preview needs --level N")]
    public void Unusable_options_are_refused(string args, string refusal)
    {
        // The bar separates arguments, so "--data-dir|" passes an empty value and "--data-dir"
        // passes none at all; both must be refused.
        GameOptions.Parse(args.Split('|'), out var error);
        Assert.NotNull(error);
        // Rows hold only the beginning of the message, so the wording after it can change without
        // touching them.
        Assert.StartsWith(refusal, error);
    }

    [Fact]
    public void Bounded_options_still_take_their_whole_range()
    {
        // 86400 seconds is the top of its range and 0 frames the bottom, so a limit that excluded
        // its own end would fail here.
        var o = GameOptions.Parse(["--seconds", "86400", "--frames", "0", "--at-seconds", "0.5", "--data-dir", "some folder"], out var error);
        Assert.Null(error);
        Assert.Equal(86400f, o.Seconds);
        Assert.Equal(0, o.Frames);
        Assert.Equal(0.5f, o.AtSeconds);
    }

    [Fact]
    public void Output_files_go_only_into_folders_that_exist()
    {
        var dir = Directory.CreateTempSubdirectory("korvantis-out-").FullName;
        try
        {
            // Two levels are absent, so the path becomes usable only if something creates folders
            // along the way.
            string missing = Path.Combine(dir, "not", "there");
            // The cases cover a missing folder for either option, an existing folder given in
            // place of a file, and a blank name.
            foreach (var (args, problem) in new[]
            {
                (new[] { "--audio-dump", Path.Combine(missing, "mix.wav") }, "the folder " + missing + " does not exist"),
                (new[] { "--screenshot", Path.Combine(missing, "shot.png") }, "the folder " + missing + " does not exist"),
                (new[] { "--audio-dump", dir }, "is a folder, not a file"),
                (new[] { "--audio-dump", " " }, "--audio-dump needs a file name"),
            })
            {
                var o = GameOptions.Parse(args, out var error);
                // Parse accepts these arguments; only the call below looks at the path.
                Assert.Null(error);
                Assert.Contains(problem, o.OutputFileProblem());
            }
            // The file itself does not exist yet, and that is no problem as long as its folder
            // does.
            Assert.Null(GameOptions.Parse(["--audio-dump", Path.Combine(dir, "mix.wav")], out _).OutputFileProblem());
            // Asking about a path must not create its folders as a side effect.
            Assert.False(Directory.Exists(Path.Combine(dir, "not")));
        }
        finally
        {
            // Runs even when an assertion fails, and deletes recursively in case something was
            // written inside.
            Directory.Delete(dir, true);
        }
    }
}

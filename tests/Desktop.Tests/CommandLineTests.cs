/*
 * Checks the desktop program's command line at two levels. Most tests parse argument lists in
 * process through DesktopOptions.Parser and look at the options, the error text or the help flag.
 * Parsing judges each option by itself, and Validate then judges how the options fit together. The
 * last two tests start the built program through DesktopRun with a temporary data folder, which is
 * deleted afterwards, and check its exit code and printed text.
 */
namespace Cellblast.Desktop.Tests;

public sealed class CommandLineTests
{
    private static CommandLine<DesktopOptions>.ParseResult Parse(params string[] args) => DesktopOptions.Parser.Parse(args);

    [Fact]
    public void Every_option_of_the_table_is_read()
    {
        // Both spellings of a value are mixed in on purpose: "--width 800" as two arguments and
        // "--height=600" as one. Zero is a valid value for --fps, though --seconds refuses it.
        var r = Parse("--scene", "Lvl1", "--headless", "--seconds", "2.5", "--screenshot", "a.png", "--data-dir", "/tmp/x",
            "--width", "800", "--height=600", "--fullscreen", "--font", "f.ttf", "--msaa", "--fps", "0", "--show-fps");
        Assert.Null(r.Error);
        var o = r.Options!;
        Assert.Equal(("Lvl1", true, 2.5f, "a.png", "/tmp/x"), (o.Scene, o.Headless, o.Seconds, o.Screenshot, o.DataDir));
        Assert.Equal((800, 600, true, "f.ttf", true, 0, true), (o.Width, o.Height, o.Fullscreen, o.Font, o.Multisampling, o.TargetFps, o.ShowFps));
    }

    [Theory]
    [InlineData("krot", "krot")]
    [InlineData("Mole", "krot")]
    [InlineData("tornado", "yozh")]
    [InlineData("PlayerPrefab_panda", "panda")]
    [InlineData("raccoon", "enot")]
    public void A_character_is_named_by_its_kind_its_animal_or_its_skill(string given, string kind)
    {
        // Validate refuses --character without --quick, so the pair is given together to keep the
        // options consistent, even though only Parse runs here.
        var r = Parse("--quick", "Lvl1", "--character", given);
        Assert.Null(r.Error);
        Assert.Equal(kind, r.Options!.Character);
    }

    [Fact]
    public void Defaults_without_arguments()
    {
        var o = Parse().Options!;
        Assert.Equal((null, false, null, 1280, 720, false, 60, false), (o.Scene, o.Headless, o.Seconds, o.Width, o.Height, o.Multisampling, o.TargetFps, o.ShowFps));
        Assert.Null(o.Validate());
    }

    /// <summary>
    /// The first value of each row is the expected message and the rest are gathered into args, so
    /// the row for 'wide' passes two arguments, "--width" and "wide".
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("bad value 'wide' for --width", "--width", "wide")]
    [InlineData("bad value '-3' for --height", "--height", "-3")]
    [InlineData("bad value '0' for --seconds", "--seconds", "0")]
    [InlineData("bad value 'NaN' for --seconds", "--seconds", "NaN")]
    [InlineData("option --scene needs a value", "--scene")]
    [InlineData("option --headless takes no value", "--headless=yes")]
    [InlineData("unknown option 'stray'", "stray")]
    [InlineData("bad value '1.5' for --seed", "--seed", "1.5")]
    [InlineData("bad value 'dragon' for --character", "--character", "dragon")]
    public void Bad_arguments_give_a_clear_error(string message, params string[] args)
    {
        var r = Parse(args);
        // A failed parse hands back no options at all, so a caller cannot carry on with half-read
        // ones.
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
    }

    [Theory]
    [InlineData("--screenshot needs --seconds", "--screenshot", "a.png")]
    [InlineData("--screenshot needs a window", "--screenshot", "a.png", "--seconds", "1", "--headless")]
    [InlineData("--character goes with --quick", "--character", "krot")]
    public void Options_that_do_not_fit_together_are_refused(string message, params string[] args)
    {
        // Each option here is valid by itself, so Parse still returns options; the refusal comes
        // from Validate, which returns the message, or null when all is well.
        Assert.Contains(message, Parse(args).Options!.Validate());
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(Parse("--seconds", "1", "--help").ShowHelp);
        var usage = DesktopOptions.Parser.Usage();
        // Walking the table itself means that an option added there but missing from the usage
        // text fails this test.
        foreach (var o in DesktopOptions.Table) Assert.Contains(o.Name, usage);
    }

    /// <summary>
    /// Code 0 stands for help or a finished run, 2 for refused input. The refusal can come from
    /// parsing, from Validate ("--screenshot" without "--seconds") or from looking up the scene. A
    /// scene can also be given by number: "1" runs and "99" is refused.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--width", "abc")]
    [InlineData(2, "--nope")]
    [InlineData(2, "--screenshot", "shot.png")]
    [InlineData(2, "--scene", "no-such-scene", "--headless", "--seconds", "0.1")]
    [InlineData(2, "--scene", "99", "--headless", "--seconds", "0.1")]
    [InlineData(0, "--scene", "1", "--headless", "--seconds", "0.1")]
    public void Program_exit_codes(int code, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("cellblast-cli-").FullName;
        try
        {
            // The temporary folder keeps the started program away from the user's real data. Help
            // is run with its own argument alone.
            var all = args.Concat(new[] { "--data-dir", dir }).ToArray();
            if (args[0] == "--help") all = args;
            var run = DesktopRun.Run(all, window: false, TimeSpan.FromMinutes(1));
            // Assert.True is used instead of Assert.Equal so that a failure shows what the child
            // process printed.
            Assert.True(run.ExitCode == code, $"exit code {run.ExitCode}, expected {code}\n{run.Output}\n{run.Error}");
            if (code == 2) Assert.Contains("Cellblast:", run.Error);
            if (args[0] == "--help") Assert.Contains("usage:", run.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_headless_offline_quick_match_on_a_new_data_folder_plays_once_signed_in()
    {
        // A first start registers with the profile store in real time; flat out, the run's app time used to pass
        // its --seconds before that was done, and it ended on the menu without playing.
        var dir = Directory.CreateTempSubdirectory("cellblast-cli-").FullName;
        try
        {
            // The 30 seconds are counted in app time, while the two-minute timeout is real time
            // and only catches a run that hangs.
            var run = DesktopRun.Run(["--headless", "--quick", "Lvl1", "--offline", "--seconds", "30", "--seed", "5", "--data-dir", dir],
                window: false, TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
            Assert.Contains("scene 'Lvl1' loaded", run.Output);
            // An exit code of 0 and a loaded scene would not show that a round was played; this
            // line of output does.
            Assert.Contains("round Lvl1:", run.Output);
            Assert.DoesNotContain("error:", run.Output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

/*
 * Command-line front end of the content tool: it turns arguments into an options dictionary, picks
 * a command and maps the outcome to an exit code. Run parses with ParseOptions, and most branches
 * then call Allow to reject options the command doesn't know before handing over to a private
 * method here or to a class such as LevelCommands. The small readers near the end (Number,
 * PositiveOr, Levels, Flag, AssetsDir) convert option text only when a command asks for it. They
 * report bad input by throwing, and Run's catch blocks choose between exit codes 1 and 2.
 */
using System.Globalization;
using Vinedash.LevelServer;

namespace Vinedash.Tools;

public static class Program
{
    /// <summary>
    /// Several defaults in this text are typed by hand and repeat fallbacks passed further down,
    /// such as icon size 256, 100 kills, 200 scene loads and 600 seconds, so change both places
    /// together. The version and platform come from ContentLayout and must stay constants for this
    /// to compile as a const.
    /// </summary>
    private const string Usage =
        "usage: Vinedash.Tools <command> [options]\n" +
        "commands:\n" +
        "  pack-levels [--assets DIR]\n" +
        "      pack assets/levels/LevelBundle{n}/Level{m}.tmx into assets/LevelBundle{n}.zip (byte-identical when unchanged)\n" +
        "  layout-server [--assets DIR] [--out DIR] [--version V] [--platform P]\n" +
        "      lay out the level server's content folder (default out: <repo>/out/level-server,\n" +
        "      version " + ContentLayout.DefaultVersion + ", platform " + ContentLayout.DefaultPlatform + ")\n" +
        "  tileset-image [--assets DIR] [--out DIR] [--world N]\n" +
        "      write the Tiled tilesets WorldTile{n}.tsx and their pictures WorldTile{n}.png from the tile catalogue,\n" +
        "      the world looks and the sprites (default out: <assets>/levels/tilesets)\n" +
        "  icon [--assets DIR] [--out FILE] [--size N]\n" +
        "      write the game's icon (the window's: the sprite 'icon', else the small cat) as an N x N PNG, the sprite\n" +
        "      enlarged by a whole number (default out: <repo>/out/vinedash.png, size 256)\n" +
        "  crash-harness [--kills N] [--seed S] [--frames F] [--data-dir DIR] [--assets DIR]\n" +
        "      run the game headless again and again in one data folder, kill it with SIGKILL at random moments and\n" +
        "      check after each kill that every kept file decodes and holds the value before or after (default 100 kills)\n" +
        "  soak [--scene-loads N] [--level-plays M] [--assets DIR]\n" +
        "      load scenes and play levels in one process and report memory and object counts (default 200 and 50)\n" +
        "  lint-levels [--assets DIR]\n" +
        "      check every level map: numbering, the game loader's limits, one start and one castle gate, catalogue\n" +
        "      tiles, paths bound to movers, the start clear, a timer the three-star rating can meet, steps, gaps\n" +
        "      and items within reach (platforms and trampolines ridden); exit 1 on a fault\n" +
        "  verify-levels [--assets DIR] [--level N[,M...]] [--jobs N] [--update-hashes] [--json]\n" +
        "      play every level's solution (levels/LevelBundle{n}/Level{m}.replay) headless from the packed bundle, several at\n" +
        "      once, and measure its human margin (each event moved alone up to 6 frames either way); exit 1 unless each\n" +
        "      clears with 3 stars on the map it was made for, with a margin of at least 3 (levels 1-20) or 2 (beyond), from\n" +
        "      a bundle packed from its .tmx; --update-hashes keeps a solution that still clears (new map hash, '# margin K');\n" +
        "      --json prints one JSON object a line (level, ok, stars, frames, coins, deaths, margin)\n" +
        "  play-level N [--assets DIR] [--replay FILE] [--frames N] [--json]\n" +
        "      play one level headless from a new profile, with the level's solution unless --replay is given\n" +
        "  solve-level N [--assets DIR] [--out FILE] [--jobs N] [--seconds S] [--seed K]\n" +
        "      search the headless game for inputs that clear level N with 3 stars and reach the margin floor, and write\n" +
        "      them as its solution (default budget 600 s); on failure, exit 1 with a last line naming the furthest point\n" +
        "      reached and where most plays died; --seed varies the order edits are tried in\n" +
        "  preview-levels [--assets DIR] [--out DIR] [--level N[,M...]]\n" +
        "      draw one picture per level from the sprites, with its solution's path, enemies, fixtures and deaths\n" +
        "      (default out: <repo>/out/previews)\n" +
        "  level-stats [--assets DIR] [--out DIR]\n" +
        "      per level its columns, pits, enemies, coins, checkpoints, secrets, power-ups, solution frames, margin,\n" +
        "      solver plays and difficulty score: level-stats.csv, level-stats.md (also printed) and the chart\n" +
        "      difficulty.png (default out: <repo>/out/level-stats)";

    // Options that are switches: given alone, they mean "true".
    private static readonly HashSet<string> Switches = new(StringComparer.Ordinal) { "json", "update-hashes" };

    /// <summary>
    /// Run takes its writers as parameters, so a caller can capture a command's output without
    /// redirecting the console.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command; the exit code is 0 on success, 1 on a failure, 2 on a bad command line.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // Help that was asked for goes to stdout with code 0, while a missing command is an error:
        // the same text on stderr with code 2.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            (args.Length == 0 ? stderr : stdout).WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        Dictionary<string, string> options;
        try
        {
            // A bare word straight after the command is rewritten as the level option, so
            // "play-level 3 --json" is parsed as "--level 3 --json". This happens for every
            // command; one that takes no level then rejects it in Allow, as with "pack-levels 3".
            var rest = args.Skip(1).ToArray();
            options = ParseOptions(rest.Length > 0 && !rest[0].StartsWith("--", StringComparison.Ordinal)
                ? new[] { "--level", rest[0] }.Concat(rest.Skip(1)).ToArray()
                : rest);
        }
        catch (ArgumentException e)
        {
            // Parsing has its own try block because options must be assigned before the switch
            // below can use it.
            stderr.WriteLine(e.Message);
            stderr.WriteLine(Usage);
            return 2;
        }

        try
        {
            // Allow comes first in the branches that call it, so a misspelt option stops the
            // command before it reads or writes anything.
            switch (args[0])
            {
                case "pack-levels":
                    Allow(options, "assets");
                    return PackLevels(AssetsDir(options), stdout);
                case "layout-server":
                    Allow(options, "assets", "out", "version", "platform");
                    return LayoutServer(options, stdout, stderr);
                case "crash-harness":
                    Allow(options, "kills", "seed", "frames", "data-dir", "assets");
                    return RunCrashHarness(options, stdout);
                case "soak":
                    Allow(options, "scene-loads", "level-plays", "assets");
                    return RunSoak(options, stdout);
                case "icon":
                    Allow(options, "assets", "out", "size");
                    return WriteIcon(options, stdout, stderr);
                case "tileset-image":
                    Allow(options, "assets", "out", "world");
                    return WriteTilesets(options, stdout);
                case "lint-levels":
                    Allow(options, "assets");
                    return LevelCommands.Lint(AssetsDir(options), stdout);
                case "verify-levels":
                    Allow(options, "assets", "level", "jobs", "update-hashes", "json");
                    // Levels gives an empty list when the option is absent, which here means no
                    // particular level was named; play-level and solve-level use SingleLevel
                    // instead and insist on one.
                    return LevelCommands.Verify(AssetsDir(options), Levels(options), Jobs(options), Flag(options, "update-hashes"), stdout,
                        Flag(options, "json"), stderr);
                case "play-level":
                    Allow(options, "assets", "level", "replay", "frames", "json");
                    // The fallback 0 marks an absent --frames. A user can't type it, since
                    // PositiveOr refuses anything below 1.
                    return LevelCommands.PlayOne(AssetsDir(options), SingleLevel(options), options.GetValueOrDefault("replay"),
                        PositiveOr(options, "frames", 0), Flag(options, "json"), stdout);
                case "solve-level":
                    Allow(options, "assets", "level", "out", "jobs", "seconds", "seed");
                    // The seed goes through Number rather than PositiveOr because 0 is a legal
                    // seed, and also its default.
                    return LevelCommands.Solve(AssetsDir(options), SingleLevel(options), options.GetValueOrDefault("out"), Jobs(options),
                        PositiveOr(options, "seconds", 600), stdout, stderr, Number(options, "seed", 0, 0));
                case "play-worker":
                    // This command takes its input from Console.In instead of from options, so it
                    // has no Allow call.
                    return Play.WorkerPoolPlayer.Serve(Console.In, stdout);
                case "level-stats":
                    Allow(options, "assets", "out");
                    return Stats.LevelStatsCommand.Run(AssetsDir(options), options.GetValueOrDefault("out"), stdout);
                case "preview-levels":
                    Allow(options, "assets", "level", "out");
                    return LevelCommands.Preview(AssetsDir(options), Levels(options), options.GetValueOrDefault("out"), stdout);
                default:
                    stderr.WriteLine($"Unknown command '{args[0]}'");
                    stderr.WriteLine(Usage);
                    return 2;
            }
        }
        catch (ArgumentException e)
        {
            // Allow and the option readers signal a bad command line with ArgumentException, hence
            // the usage text and code 2. An ArgumentException thrown deeper inside a command lands
            // here too, so keep that type for mistakes in the arguments.
            stderr.WriteLine(e.Message);
            stderr.WriteLine(Usage);
            return 2;
        }
        catch (Exception e) when (e is ContentLayoutException or IOException or UnauthorizedAccessException or FormatException)
        {
            // These types stand for trouble with files or content rather than with the command
            // line, so the usage text is left out. Exceptions of other types are not caught and
            // reach the caller.
            stderr.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    private static int PackLevels(string assets, TextWriter stdout)
    {
        var packed = LevelPacker.PackAll(assets);
        // Finding nothing to pack is reported but still counts as success.
        if (packed.Count == 0) stdout.WriteLine($"No LevelBundle{{n}} folders under {Path.Combine(assets, "levels")}");
        foreach (var p in packed)
            stdout.WriteLine($"{(p.Changed ? "wrote" : "unchanged")} {p.ZipPath} ({p.Entries.Count} level{(p.Entries.Count == 1 ? "" : "s")}: {string.Join(", ", p.Entries)})");
        return 0;
    }

    private static int LayoutServer(Dictionary<string, string> options, TextWriter stdout, TextWriter stderr)
    {
        string assets = AssetsDir(options);
        // The default sits beside the assets folder: /repo/assets gives /repo/out/level-server.
        // The full path is taken first because a relative "assets" has no parent folder in its
        // text.
        string outDir = options.GetValueOrDefault("out") ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets))!, "out", "level-server");
        var report = ContentLayout.Layout(assets, outDir,
            options.GetValueOrDefault("version") ?? ContentLayout.DefaultVersion,
            options.GetValueOrDefault("platform") ?? ContentLayout.DefaultPlatform);
        // Warnings go to stderr and leave the exit code at 0, so stdout lists only what was
        // removed and written.
        foreach (var w in report.Warnings) stderr.WriteLine("warning: " + w);
        foreach (var r in report.Removed) stdout.WriteLine("removed " + r);
        foreach (var w in report.Written) stdout.WriteLine("wrote " + w);
        stdout.WriteLine($"Laid out {report.Written.Count} files in {Path.GetFullPath(outDir)}");
        return 0;
    }

    private static int WriteIcon(Dictionary<string, string> options, TextWriter stdout, TextWriter stderr)
    {
        string assets = AssetsDir(options);
        string file = options.GetValueOrDefault("out") ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assets))!, "out", "vinedash.png");
        int size = PositiveOr(options, "size", 256);
        var png = Vinedash.Engine.GameIcon.Png(Vinedash.Engine.SpriteLibrary.LoadFolder(Path.Combine(assets, "sprites")), size);
        // A null result means that none of the candidate sprites gave an icon; the message lists
        // the names that were tried.
        if (png == null)
        {
            stderr.WriteLine($"No icon sprite ({string.Join(" or ", Vinedash.Engine.GameIcon.Candidates)}) in {Path.Combine(assets, "sprites")}");
            return 1;
        }
        // File.WriteAllBytes doesn't create folders, so the target's folder is made first. Going
        // through the full path gives a bare file name such as "icon.png" the current directory as
        // its folder.
        string dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, png);
        stdout.WriteLine($"wrote {file} ({size} x {size})");
        return 0;
    }

    private static int WriteTilesets(Dictionary<string, string> options, TextWriter stdout)
    {
        string assets = AssetsDir(options);
        string outDir = options.GetValueOrDefault("out") ?? Path.Combine(assets, "levels", "tilesets");
        // Null means that no world was asked for, which keeps an absent option distinct from any
        // number the user can give.
        int? world = null;
        if (options.TryGetValue("world", out var w))
        {
            if (!int.TryParse(w, out int n) || n < 1) throw new ArgumentException($"--world needs a world number, not '{w}'");
            world = n;
        }
        var written = TilesetImage.WriteAll(assets, outDir, world);
        if (written.Count == 0) stdout.WriteLine("No world looks (assets/tiles/world{n}.json) found");
        foreach (var t in written)
            stdout.WriteLine($"wrote {t.TsxPath} and {Path.GetFileName(t.PngPath)} ({t.Pictured} pictures, {t.Placeholders} placeholders)");
        return 0;
    }

    private static int RunCrashHarness(Dictionary<string, string> options, TextWriter stdout)
    {
        // Remembers whether the folder is a temporary one made up here, because a folder named by
        // the user must never be deleted below.
        bool ownFolder = !options.ContainsKey("data-dir");
        string dataDir = options.GetValueOrDefault("data-dir") ?? Path.Combine(Path.GetTempPath(), "vinedash-crash-" + Guid.NewGuid().ToString("N"));
        // The game is looked for as Vinedash.dll in this tool's own base directory, so it has to
        // be deployed beside the tool.
        var harness = new CrashHarness(Path.Combine(AppContext.BaseDirectory, "Vinedash.dll"), AssetsDir(options), dataDir,
            Number(options, "seed", 1, 0), stdout)
        { Frames = Number(options, "frames", 240, 1) };
        var result = harness.Run(Number(options, "kills", 100, 1));
        stdout.WriteLine($"survived {result.Survived}/{result.Total} ({result.Killed} killed mid-run, {result.Saved} had saved their new values)");
        foreach (var f in result.Failures) stdout.WriteLine("failed: " + f);
        bool sound = result.Survived == result.Total;
        // The folder is removed only when every round survived and it is our own; after a failure
        // it is kept as evidence. An IOException during the delete is swallowed so that clean-up
        // can't turn a good run into exit code 1.
        if (sound && ownFolder) try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        else stdout.WriteLine("data folder kept: " + dataDir);
        return sound ? 0 : 1;
    }

    private static int RunSoak(Dictionary<string, string> options, TextWriter stdout)
    {
        // The GUID gives each run a new folder, so it starts without saved data and can't collide
        // with another run.
        string dataDir = Path.Combine(Path.GetTempPath(), "vinedash-soak-" + Guid.NewGuid().ToString("N"));
        var soak = new Soak(stdout);
        try
        {
            // The options are read inside the try, so a bad number throws before the folder
            // exists. The delete in the finally block then fails with DirectoryNotFoundException,
            // which is an IOException and is swallowed, and the user sees the original message.
            soak.Run(AssetsDir(options), dataDir, Number(options, "scene-loads", 200, 0), Number(options, "level-plays", 50, 0));
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        // The samples are held in memory, so the report can follow the delete. The exit code is 0
        // whatever the figures show: failed level builds appear only in the printed text.
        soak.Report();
        return 0;
    }

    /// <summary>
    /// Reads a whole number with a lower bound chosen by the caller. The fallback is returned
    /// without being checked against that bound.
    /// </summary>
    private static int Number(Dictionary<string, string> options, string key, int fallback, int min)
    {
        if (!options.TryGetValue(key, out var text)) return fallback;
        if (!int.TryParse(text, out int n) || n < min) throw new ArgumentException($"--{key} needs a whole number of at least {min}, not '{text}'");
        return n;
    }

    private static int SingleLevel(Dictionary<string, string> options)
    {
        var levels = Levels(options);
        // Fails for no level as well as for several, and a repeated number counts twice, so "3,3"
        // is refused.
        if (levels.Count != 1) throw new ArgumentException("give one level number, e.g. 3");
        return levels[0];
    }

    /// <summary>
    /// Reads a comma-separated list, keeping its order and duplicates. Blank parts are dropped, so
    /// "1, ,2" gives 1 and 2.
    /// </summary>
    private static List<int> Levels(Dictionary<string, string> options)
    {
        var levels = new List<int>();
        if (!options.TryGetValue("level", out var text)) return levels;
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // NumberStyles.None accepts digits only, so "+3" and "-3" are both refused, whatever
            // the machine's culture.
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                throw new ArgumentException($"'{part}' is not a level number");
            levels.Add(n);
        }
        return levels;
    }

    /// <summary>
    /// Defaults to half the logical processors, rounded down but at least one: 8 give 4 jobs, and 1
    /// gives 1 because 1 / 2 is 0.
    /// </summary>
    private static int Jobs(Dictionary<string, string> options)
        => PositiveOr(options, "jobs", Math.Max(1, Environment.ProcessorCount / 2));

    /// <summary>
    /// Stricter than Number: digits only, with no sign, and never 0 from the user. An absent option
    /// returns the fallback as it is, even one below 1.
    /// </summary>
    private static int PositiveOr(Dictionary<string, string> options, string key, int fallback)
    {
        if (!options.TryGetValue(key, out var text)) return fallback;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new ArgumentException($"--{key} needs a positive whole number, not '{text}'");
        return n;
    }

    /// <summary>
    /// An absent switch is false, and so is any value but these three exact, lower-case spellings:
    /// "--json=no" and "--json=TRUE" both turn it off.
    /// </summary>
    private static bool Flag(Dictionary<string, string> options, string key)
        => options.TryGetValue(key, out var v) && v is "true" or "1" or "yes";

    private static string AssetsDir(Dictionary<string, string> options)
    {
        // A folder the user names must exist and is returned as typed, possibly relative; the
        // search below is not tried in its place. ContentLayoutException makes a missing folder
        // exit code 1 rather than a usage error.
        if (options.TryGetValue("assets", out var given))
        {
            if (!Directory.Exists(given)) throw new ContentLayoutException($"Assets folder not found: {given}");
            return given;
        }
        return ContentLayout.FindAssets(Directory.GetCurrentDirectory(), AppContext.BaseDirectory)
               ?? throw new ContentLayoutException("No assets folder found from here; pass --assets DIR");
    }

    /// <summary>
    /// Expects the arguments after the command name. Names and values are not judged here: Allow
    /// checks the names, and the readers convert the text.
    /// </summary>
    private static Dictionary<string, string> ParseOptions(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Refuses stray words and a lone "--". Values never reach this test, because the
            // branch that takes one moves the index past it.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new ArgumentException($"Unexpected argument '{arg}'");
            string key = arg[2..], value;
            int eq = key.IndexOf('=');
            // Only the first equals sign splits, so "--out=a=b" gives the key "out" and the value
            // "a=b". This form is also the only way to pass a value that itself begins with two
            // dashes. A switch followed by a plain word takes that word as its value, so "--json"
            // means "true" only at the end or before another option. A single dash doesn't mark an
            // option: "--seed -5" parses here and is refused later by Number.
            if (eq >= 0) { value = key[(eq + 1)..]; key = key[..eq]; }
            else if (Switches.Contains(key) && (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))) value = "true";
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else throw new ArgumentException($"--{key} needs a value");
            // A repeated option overwrites the earlier one, so "play-level 3 --level 4" plays
            // level 4.
            options[key] = value;
        }
        return options;
    }

    /// <summary>
    /// Names are compared with case, so "--Level" is unknown even where "--level" is allowed. The
    /// exception ends in Run as exit code 2 with the usage text.
    /// </summary>
    private static void Allow(Dictionary<string, string> options, params string[] allowed)
    {
        foreach (var key in options.Keys)
            if (!allowed.Contains(key)) throw new ArgumentException($"Unknown option --{key}");
    }
}

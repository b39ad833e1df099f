/*
 * Turns the argument array into one object that Program.Main builds and Run reads. Parse walks the
 * array with a single index, which its local helpers also move forward when an option takes
 * values. Settings can be written only inside the class, so callers see a finished result.
 * Anything malformed throws ArgumentException, which Main reports with the usage text and exit
 * code 2. Files and folders are not checked here; Run does that.
 */
using System.Globalization;
using Vinedash.Engine;

namespace Vinedash.App;

/// <summary>The executable's options. See README.md for the documented command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit: Run then loops until the application quits. Zero is accepted and runs
    /// no frames, yet the status line is still printed.
    /// </summary>
    public int? Frames { get; private set; }
    public string DataDir { get; private set; }
    public string AssetsDir { get; private set; }
    /// <summary>
    /// Null lets Run choose: seed 1 for headless, recorded or replayed runs, otherwise no fixed
    /// seed.
    /// </summary>
    public int? Seed { get; private set; }
    /// <summary>
    /// When null, a replay's anchor level is used instead, if it has one.
    /// </summary>
    public int? Level { get; private set; }
    public string ReplayFile { get; private set; }
    public string RecordFile { get; private set; }
    public string Server { get; private set; }
    public string ScreenshotFile { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }
    public bool Stats { get; private set; }
    public bool Watch { get; private set; }
    public bool Unpaced { get; private set; }

    /// <summary>Console commands to run once start-up has finished: a name path and its name=value inputs, in order.</summary>
    public IReadOnlyList<(string Path, IReadOnlyList<string> Inputs)> ConsoleCommands => _console;

    private readonly List<(string Path, IReadOnlyList<string> Inputs)> _console = new();

    /// <summary>
    /// Goes to standard output for --help and to standard error after a bad option. Keep it in step
    /// with the switch in Parse, since nothing ties the two together.
    /// </summary>
    public const string Usage =
        "usage: Vinedash [options]\n" +
        "  --headless          no window; fixed step of 1/60 s, as fast as the machine allows\n" +
        "  --frames N          run N frames, print one JSON status line as the last line of standard output, exit 0\n" +
        "  --data-dir DIR      persistent data folder (default: $XDG_DATA_HOME/vinedash)\n" +
        "  --assets DIR        read-only assets folder (default: assets/ beside the executable)\n" +
        "  --seed N            seed every random draw (reproducible runs)\n" +
        "  --level N           once start-up has finished, play level N as the level select would\n" +
        "  --server URL        level storage server base address (overrides settings.json)\n" +
        "  --replay FILE       feed the controls from lines 'FRAME BUTTON down|up'\n" +
        "  --record FILE       write the controls of this session in the same format\n" +
        "  --screenshot FILE   with --frames: save the last drawn frame as a PNG\n" +
        "  --stats             add the frame statistics (key frameStats) to the status line, printed at exit\n" +
        "  --watch             with --assets: build levels from their .tmx sources and rebuild one when it is saved\n" +
        "  --unpaced           the window draws its frames as fast as it can (same 1/60 s steps, not held to 60 a second)\n" +
        "  --console PATH [NAME=VALUE...]  run a debug console command once start-up has finished (repeatable)\n" +
        "  --version           print the game's version and exit\n" +
        "  --help              show this text";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        // A repeated option overwrites its earlier value, except --console, which adds another
        // command.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Consumes the next argument by advancing the loop's index, so call it once per
            // expected value. Only a double dash marks an option, so "--seed -5" reads -5, while
            // "--data-dir --stats" fails for lack of a value.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {Echo.Of(a)} needs a value");
                return args[++i];
            }
            int IntValue(int min, int max = int.MaxValue)
            {
                string v = Value();
                // The invariant culture keeps parsing the same on every machine. Text such as
                // "1.5" or a number too big for an int fails here like one out of range.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new ArgumentException(max == int.MaxValue
                        ? $"option {a} needs a whole number of at least {min}, got '{Echo.Of(v)}'"
                        : $"option {a} needs a whole number from {min} to {max}, got '{Echo.Of(v)}'");
                return n;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = IntValue(0); break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--assets": c.AssetsDir = Value(); break;
                case "--seed": c.Seed = IntValue(int.MinValue); break;
                case "--level": c.Level = IntValue(1, Limits.MaxLevel); break;
                case "--replay": c.ReplayFile = Value(); break;
                case "--record": c.RecordFile = Value(); break;
                case "--server": c.Server = Value(); break;
                case "--screenshot": c.ScreenshotFile = Value(); break;
                case "--stats": c.Stats = true; break;
                case "--watch": c.Watch = true; break;
                case "--unpaced": c.Unpaced = true; break;
                case "--console":
                    {
                        // The path is mandatory; the inputs after it are optional. With "--console
                        // a b=1 --stats", the path is "a", the inputs are "b=1", and the loop
                        // resumes at --stats.
                        string path = Value();
                        var inputs = new List<string>();
                        while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) inputs.Add(args[++i]);
                        c._console.Add((path, inputs));
                        break;
                    }
                case "--help" or "-h": c.ShowHelp = true; break;
                case "--version": c.ShowVersion = true; break;
                default: throw new ArgumentException($"unknown option '{Echo.Of(a)}'");
            }
        }
        // Checked after the loop so that options may come in any order. These checks also apply
        // when --help or --version is present.
        if (c.ScreenshotFile != null && c.Frames == null) throw new ArgumentException("--screenshot needs --frames N");
        if (c.Watch && c.AssetsDir == null) throw new ArgumentException("--watch needs --assets DIR, the assets folder whose levels/ maps you edit");
        return c;
    }
}

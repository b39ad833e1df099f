/*
 * Takes the engine's log file through open, write and close several times, as successive runs
 * would. Lines must be appended with their colour tags removed, and a file over the size limit
 * must move to ".old" when the log is next opened. The log is static state, so the test closes it
 * and restores the console switch at the end.
 */
using Vinedash.Engine;

namespace Vinedash.Engine.Tests.Platform;

public class LogFileTests
{
    [Fact]
    public void TheLogFileKeepsPlainLinesAcrossRunsAndMovesAsideWhenLarge()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vinedash-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "vinedash.log");
        bool console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        try
        {
            Debug.OpenLogFile(path);
            Debug.Log("<color=#2e9947>first</color> run");
            Debug.CloseLogFile();
            Debug.OpenLogFile(path);
            Debug.LogWarning("second run");
            Debug.CloseLogFile();
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("INFO  first run", lines[0]);
            Assert.EndsWith("WARN  second run", lines[1]);

            // Added to the two lines already there, this takes the file strictly over the limit,
            // and the next open has to start a new one.
            File.AppendAllText(path, new string('x', (int)Debug.MaxLogFileBytes));
            Debug.OpenLogFile(path);
            Debug.Log("fresh");
            Debug.CloseLogFile();
            Assert.Single(File.ReadAllLines(path));
            Assert.True(new FileInfo(path + ".old").Length > Debug.MaxLogFileBytes);
        }
        finally
        {
            // Closed again in case an assertion failed midway, so that the folder is not deleted
            // under an open log.
            Debug.CloseLogFile();
            Debug.ConsoleEnabled = console;
            Directory.Delete(dir, true);
        }
    }
}

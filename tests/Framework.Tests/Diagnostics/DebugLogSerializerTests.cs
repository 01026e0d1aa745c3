/*
 * Tests the component that copies engine log lines into a file in the data folder. The constructor
 * resets static state, starts a headless engine over a fresh temporary directory and attaches a
 * sink that records log lines. Start then adds the serializer to a scene object, and from there
 * plain Log calls feed it. Tests compare the file's text, or the errors the sink saw. Because the
 * static state is shared, the class belongs to the static-state collection and resets before and
 * after each test.
 */
using System.Text;
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class DebugLogSerializerTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("squadrush-capture-");
    private readonly HeadlessHost _host;
    private readonly CapturingLogSink _log;

    public DebugLogSerializerTests()
    {
        StaticStateReset.ResetAll();
        _host = new HeadlessHost(new EngineOptions { InMemoryPreferences = true, DataFolder = DataFolder });
        _log = new CapturingLogSink(_host.Engine.Log);
    }

    private string DataFolder => Path.Combine(_root.FullName, "data");

    private string CaptureFile => Path.Combine(DataFolder, DebugLogSerializer.LOG_FILE_NAME);

    public void Dispose()
    {
        // The directory is deleted last, once the host whose data folder lies inside it has been
        // disposed.
        _log.Dispose();
        _host.Dispose();
        StaticStateReset.ResetAll();
        _root.Delete(true);
    }

    private DebugLogSerializer Start()
    {
        var serializer = new SceneObject("Log Capture", _host.Engine).AddComponent<DebugLogSerializer>();
        return serializer;
    }

    private string ReadCapture()
    {
        // Sharing for both reading and writing lets this open succeed while the serializer still
        // holds the file open for writing.
        using var file = new FileStream(CaptureFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(file, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// A trace without a line break gives null, while "first\n" gives an empty string, because a
    /// second line exists but holds nothing. A carriage return before the break is not kept.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("one line only", null)]
    [InlineData("first\nsecond\nthird", "second")]
    [InlineData("first\r\nsecond\r\n", "second")]
    [InlineData("first\n", "")]
    public void OnlyTheSecondStackTraceLineIsKept(string trace, string? kept) =>
        Assert.Equal(kept, DebugLogSerializer.SecondLine(trace));

    [Fact]
    public void TheFileHoldsEachLineWithOneTraceLineAndABlankLine()
    {
        // The old content must be gone afterwards: the comparison below covers the whole file, so
        // a leftover "last launch" would fail it.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(DataFolder).FullName, DebugLogSerializer.LOG_FILE_NAME), "last launch");
        Start();
        Assert.Equal(CaptureFile, DebugLogSerializer._sLogFilePath);
        Assert.True(_log.Contains("[DebugLogSerializer] Log file path: " + CaptureFile));

        Log.Message("[Game] started");
        Log.Warning("two\nlines");
        Log.Error("[Game] broke");
        // Must be read before anything else is logged, since it takes the newest entry of the
        // sink.
        var errorTrace = DebugLogSerializer.SecondLine(_log.Entries[^1].StackTrace);
        Exception thrown;
        // The exception is really thrown because one that was only constructed has no stack trace.
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }
        Log.Exception(thrown);
        var exceptionTrace = DebugLogSerializer.SecondLine(thrown.StackTrace);
        // Losing focus adds the pause line, and quitting adds the closing line and ends the
        // capture. The message logged after that must not appear in the file.
        _host.Engine.RaiseFocus(false);
        _host.Engine.RaiseQuit();
        Log.Message("after the end");

        // A record is the text, a line end, the second trace line if there is one, and an empty
        // line. Line breaks inside a message stay as they were, so "two\nlines" keeps its bare \n
        // while the record itself ends in \r\n.
        var expected = new StringBuilder()
            .Append("[Game] started\r\n\r\n")
            .Append("two\nlines\r\n\r\n")
            .Append("[Game] broke\r\n").Append(errorTrace is { Length: > 0 } ? errorTrace + "\r\n" : "").Append("\r\n")
            .Append("System.InvalidOperationException: boom\r\n").Append(exceptionTrace is { Length: > 0 } ? exceptionTrace + "\r\n" : "").Append("\r\n")
            .Append("Exception detected! Flushing log file!\r\n\r\n")
            .Append("Application was paused!\r\n\r\n")
            .Append("External Message Handler destroyed [OnApplicationQuit]\r\n\r\n")
            .ToString();
        Assert.Equal(expected, ReadCapture());
        // 0xEF would begin a UTF-8 byte order mark. StreamReader swallows that mark, so only the
        // raw bytes can show that none was written.
        Assert.NotEqual(0xEF, File.ReadAllBytes(CaptureFile)[0]);
        Assert.DoesNotContain(_log.At(LogLevel.Error), m => m.Contains("DebugLogSerializer", StringComparison.Ordinal));
    }

    [Fact]
    public void LinesReachTheFileAtTheFrameEndAndExceptionsAtOnce()
    {
        Start();
        Log.Message("buffered");
        Assert.DoesNotContain("buffered", ReadCapture());
        _host.StepFrame();
        Assert.Contains("buffered\r\n", ReadCapture());

        // No frame is stepped after this, so the text can only be in the file if the exception
        // itself caused a flush.
        Log.Exception(new InvalidOperationException("now"));
        Assert.Contains("Exception detected! Flushing log file!", ReadCapture());
    }

    [Fact]
    public void DestroyingItClosesTheFileAndStopsListening()
    {
        var serializer = Start();
        EngineObject.DestroyImmediate(serializer.SceneObject);
        Log.Message("unheard");
        _host.StepFrame();

        Assert.EndsWith("External Message Handler destroyed [OnDestroy]\r\n\r\n", ReadCapture());
        Assert.DoesNotContain("unheard", ReadCapture());
        // A late call on the destroyed component must neither throw nor write to the closed file.
        serializer.FinaliseLog("again");
        Assert.DoesNotContain("again", ReadCapture());
    }

    [Fact]
    public void AFullDeviceStopsTheCaptureOnceForTheRun()
    {
        // On Linux, writes to this device fail as if the disk had no space. Where it doesn't
        // exist, the test returns early and passes without checking anything.
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        Directory.CreateDirectory(DataFolder);
        // The link puts the device at the serializer's usual path, so it has to exist before Start
        // opens the file.
        File.CreateSymbolicLink(CaptureFile, "/dev/full");
        var serializer = Start();

        Log.Message("lost");
        // The first frames bring out the failure; the later warning and frames would produce a
        // second report if the capture were still trying to write.
        _host.StepFrames(3);
        Log.Warning("also lost");
        _host.StepFrames(2);

        var stops = _log.At(LogLevel.Error).Where(m => m.StartsWith("[DebugLogSerializer] Log capture stopped: ", StringComparison.Ordinal)).ToList();
        Assert.Single(stops);
        Assert.Contains("space", stops[0], StringComparison.OrdinalIgnoreCase);
        Assert.False(serializer._pIsCapturing);
    }

    [Fact]
    public void AWriteThatFailsInsideTheLogHandlerIsReportedToEveryListener()
    {
        var previous = DebugLogSerializer.OpenFile;
        // OpenFile is static, so it is replaced before Start and restored in the finally block;
        // otherwise later tests would get the failing stream too.
        DebugLogSerializer.OpenFile = _ => new FailingStream();
        try
        {
            Start();
            Log.Message("fails to write");
            _host.StepFrame();
            Log.Message("not tried");
            _host.StepFrame();
        }
        finally
        {
            DebugLogSerializer.OpenFile = previous;
        }

        Assert.Equal(["[DebugLogSerializer] Log capture stopped: disk full"], _log.At(LogLevel.Error));
    }

    private sealed class FailingStream : MemoryStream
    {
        /// <summary>
        /// Both overloads throw, so the failure occurs whichever one the writer calls; the base
        /// class would quietly store the bytes.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("disk full");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("disk full");
    }
}

using TestKit.Web;
using VelmoEngine;

namespace Framework.Tests.Network;

/// <summary>
/// A headless engine with its own data and streaming-assets folders and a fixed start time, a scripted loopback
/// server, and a way to run a download to its end at the pace of real time. The framework's static state is cleared.
/// </summary>
internal sealed class NetScope : IDisposable
{
    /// <summary>What the engine's wall clock reads at start; servers here date their answers with it.</summary>
    public static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("squadrush-net-");

    public NetScope(float step = 1f / 60f, bool filePreferences = false, bool realClock = false)
    {
        StaticStateReset.ResetAll();
        DataFolder = Path.Combine(_root.FullName, "data");
        StreamingFolder = Path.Combine(_root.FullName, "StreamingAssets");
        Directory.CreateDirectory(StreamingFolder);
        Host = new HeadlessHost(
            new EngineOptions { InMemoryPreferences = !filePreferences, Seed = 3, DataFolder = DataFolder, StreamingAssetsFolder = StreamingFolder, StartUtc = realClock ? null : T0 },
            step);
        Log = new CapturingLogSink(Host.Engine.Log);
        Server = new ScriptedHttpServer();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public CapturingLogSink Log { get; }

    public ScriptedHttpServer Server { get; }

    public string DataFolder { get; }

    public string StreamingFolder { get; }

    /// <summary>An answer dated at the engine's start time.</summary>
    public static ScriptedReply Dated(string body, string? cacheControl)
    {
        var reply = ScriptedReply.Ok(body).Header("Date", HttpDate.Format(T0));
        return cacheControl == null ? reply : reply.Header("Cache-Control", cacheControl);
    }

    /// <summary>The cached copy of a URL in the data folder.</summary>
    public string CachePath(string url) => Path.Combine(DataFolder, DownloadRequest.GenerateFileNameFromURL(url));

    /// <summary>The header-info file of a URL's cached copy.</summary>
    public string HeaderPath(string url) => CachePath(url) + DownloadRequest.HEADER_INFO_SUFFIX;

    /// <summary>Where a URL's packaged copy lies in the streaming-assets folder.</summary>
    public string StreamingPath(string url) => Path.Combine(StreamingFolder, DownloadRequest.GenerateFileNameFromURL(url));

    /// <summary>A request of a path of the server, of the given kind.</summary>
    public T Request<T>(string path) where T : DownloadRequest, new() => new() { requestUrl = Server.Url(path), doDebug = true };

    public DownloadRequest Request(string path) => Request<DownloadRequest>(path);

    /// <summary>Runs a request until a callback ran (and a few frames more, to catch a second one); the callbacks seen.</summary>
    public Outcome Run(DownloadRequest request, double timeoutSeconds = 30)
    {
        var outcome = new Outcome();
        request.onSuccessCallBack += _ => outcome.Successes++;
        request.onFailCallback += _ => outcome.Failures++;
        request.download();
        Assert.True(RealTime.RunUntil(Host, () => outcome.Ended, timeoutSeconds), "the request did not end: " + request._pCurrentStatus);
        Host.StepFrames(3);
        return outcome;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Server.Dispose();
        StaticStateReset.ResetAll();
        try
        {
            _root.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>How many times each callback ran.</summary>
    internal sealed class Outcome
    {
        public int Successes;
        public int Failures;

        public bool Ended => Successes + Failures > 0;
    }
}

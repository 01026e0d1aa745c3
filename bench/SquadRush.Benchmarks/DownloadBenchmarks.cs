/*
 * Times the engine's download path in two settings: a 50 MB body fetched over loopback, and a
 * stored copy served from the data folder. Each class creates a temporary folder and a headless
 * host in its global setup and removes both in its cleanup. The plain web request is polled by its
 * own loop, while the download requests are driven by RunFrames, which steps the host until a
 * condition holds and is shared by both classes.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using TestKit.Web;
using VelmoEngine;

namespace SquadRush.Benchmarks;

/// <summary>
/// A 50 MB download over loopback from nginx (the scripted server where nginx is missing): curl fetching the URL to
/// nothing (the baseline), the engine's web request into memory, and a remote-only download request that delivers it.
/// The ratio of the mean times is the throughput relative to curl's.
/// </summary>
[MedianColumn]
public class LoopbackDownloadBenchmarks
{
    private const int Megabytes = 50;

    private DirectoryInfo _root = null!;
    /// <summary>
    /// Setup fills just one of the two server fields and leaves the other null, hence the
    /// null-conditional disposal in Cleanup.
    /// </summary>
    private NginxServer? _nginx;
    private ScriptedHttpServer? _scripted;
    private HeadlessHost _host = null!;
    private string _url = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("squadrush-bench-www-");
        var body = new byte[Megabytes * 1024 * 1024];
        // Random bytes leave nothing for compression to shrink, so the full size has to travel.
        System.Security.Cryptography.RandomNumberGenerator.Fill(body);
        File.WriteAllBytes(Path.Combine(_root.FullName, "big.bin"), body);
        if (NginxServer.Find() != null)
        {
            _nginx = new NginxServer(_root.FullName, new Dictionary<string, string>());
            _url = _nginx.Url("/big.bin");
        }
        else
        {
            _scripted = new ScriptedHttpServer();
            _scripted.Map("/big.bin", ScriptedReply.Ok(body));
            _url = _scripted.Url("/big.bin");
        }
        _host = new HeadlessHost(new EngineOptions { DataFolder = Path.Combine(_root.FullName, "data"), InMemoryPreferences = true });
        // 64 MiB leaves room above the 50 MiB body; raising Megabytes past 64 means raising this
        // as well.
        _host.Engine.Web.Limits.MaxBodyBytes = 64L * 1024 * 1024;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The data folder and the served file lie under the root folder, so the host and server go
        // first and the folder last.
        _host.Dispose();
        _nginx?.Dispose();
        _scripted?.Dispose();
        _root.Delete(recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int Curl()
    {
        // The body is discarded and -w prints just the byte count, so standard output holds one
        // number to parse. The cost of starting the process is part of the baseline's time.
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-o", "/dev/null", "-w", "%{size_download}", _url]) { RedirectStandardOutput = true })!;
        var size = curl.StandardOutput.ReadToEnd();
        curl.WaitForExit();
        return Check(long.Parse(size, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Benchmark]
    public int WebRequestIntoMemory()
    {
        using var request = WebRequest.Get(_url);
        request.Send(_host.Engine.Web);
        // Completion is noticed between sleeps, so the result can include a millisecond or more of
        // waiting.
        while (!request.IsDone)
        {
            Thread.Sleep(1);
            _host.Engine.Web.Poll();
        }
        return Check(request.Bytes?.Length ?? -1);
    }

    [Benchmark]
    public int DownloadRequestRemoteOnly()
    {
        var request = new DownloadRequest_RemoteOnly { requestUrl = _url, _requestTimeout = -1 };
        request.download();
        // Any status other than DOWNLOADING ends the wait, failure included; a missing body then
        // becomes -1, which Check rejects.
        RunFrames(_host, () => request._pCurrentStatus is not DownloadStatus.DOWNLOADING);
        return Check(request._pResponseBytes?.Length ?? -1);
    }

    /// <summary>
    /// Only 50 * 1024 * 1024 = 52,428,800 bytes pass, which fits an int. Throwing keeps a short
    /// download from being recorded as a fast one.
    /// </summary>
    private static int Check(long size) =>
        size == Megabytes * 1024L * 1024 ? (int)size : throw new InvalidOperationException($"The download gave {size} bytes.");

    /// <summary>Frames at the pace of real time, as the game loop runs them, until the condition holds.</summary>
    internal static void RunFrames(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        // Nothing else ends this loop, so the condition must also turn true on failure.
        while (!done())
        {
            var now = clock.Elapsed.TotalSeconds;
            // The step is the time since the previous pass: passes at 0.0100 s and 0.0125 s give
            // 0.0025. The floor keeps it above zero when two clock readings coincide.
            host.Step = (float)Math.Max(now - last, 1e-6);
            last = now;
            host.StepFrame();
            Thread.Sleep(0);
        }
    }
}

/// <summary>
/// A fresh cached copy read by a download request (the body and its header-info file read off the main thread over
/// a few frames, freshness judged) against a plain read of the same file's bytes.
/// </summary>
[MedianColumn]
[MemoryDiagnoser]
public class CacheHitBenchmarks
{
    private DirectoryInfo _root = null!;
    private HeadlessHost _host = null!;
    private string _url = "";
    private string _cached = "";

    [Params(1, 50)]
    public int Megabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("squadrush-bench-cache-");
        _host = new HeadlessHost(new EngineOptions { DataFolder = _root.FullName, InMemoryPreferences = true });
        _url = "http://127.0.0.1:9/content/big.bin";
        // The probe is never started; it only tells where a request for this URL keeps its copy.
        var probe = new DownloadRequest { requestUrl = _url };
        _cached = probe.localFilePath;
        var body = new byte[Megabytes * 1024 * 1024];
        System.Security.Cryptography.RandomNumberGenerator.Fill(body);
        File.WriteAllBytes(_cached, body);
        // Dated now with a max-age of 86,400 seconds, the copy stays fresh for a day after setup.
        File.WriteAllText(DownloadRequest.HeaderInfoPath(_cached), HeaderInfoText.Write(
            [new("Date", HttpDate.Format(_host.Engine.Time.UtcNow)), new("Cache-Control", "max-age=86400")]));
        // One trial run shows that the planted copy is really served before anything is timed.
        if (CacheHit() != body.Length)
        {
            throw new InvalidOperationException("The cached copy was not served.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _root.Delete(recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int RawFileRead() => File.ReadAllBytes(_cached).Length;

    [Benchmark]
    public int CacheHit()
    {
        var request = new DownloadRequest { requestUrl = _url };
        // -1 means no callback has come yet, so either callback ends the wait: -2 marks success
        // without a body, -3 failure.
        var bytes = -1;
        request.onSuccessCallBack += r => bytes = r._pResponseBytes?.Length ?? -2;
        request.onFailCallback += _ => bytes = -3;
        request.download();
        LoopbackDownloadBenchmarks.RunFrames(_host, () => bytes != -1);
        if (request._pDownloadLocation != DownloadLocation.LOCAL_PERSISTANT)
        {
            throw new InvalidOperationException("The copy did not come from the cache.");
        }
        return bytes;
    }
}

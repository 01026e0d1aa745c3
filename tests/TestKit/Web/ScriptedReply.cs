using System.Text;

namespace TestKit.Web;

/// <summary>
/// What the scripted server answers: a status, headers in the order given, then the body in parts that may each wait
/// before they are sent; optionally chunked, with a wrong or no length, or cut off after some bytes.
/// </summary>
public sealed class ScriptedReply
{
    /// <summary>Status code.</summary>
    public int Status { get; set; } = 200;

    /// <summary>Reason phrase; a standard one by default.</summary>
    public string? Reason { get; set; }

    /// <summary>Headers in the order they are sent.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    /// <summary>Body parts, each sent after its delay.</summary>
    public List<(TimeSpan Delay, byte[] Bytes)> Parts { get; } = new();

    /// <summary>Time between the request and the status line.</summary>
    public TimeSpan HeaderDelay { get; set; }

    /// <summary>Send the body with chunked transfer coding instead of a length.</summary>
    public bool Chunked { get; set; }

    /// <summary>Add a Content-Length of the whole body (unless chunked, or a header of the script already gives one).</summary>
    public bool DeclareLength { get; set; } = true;

    /// <summary>Close the connection after this many body bytes, without finishing the answer.</summary>
    public int? CloseAfterBytes { get; set; }

    /// <summary>Close the connection before any answer.</summary>
    public bool CloseAtOnce { get; set; }

    /// <summary>Bytes sent as they are in place of a formed answer, after which the connection closes (fuzzing).</summary>
    public byte[]? Raw { get; set; }

    /// <summary>A 200 answer with a text body.</summary>
    public static ScriptedReply Ok(string text) => Ok(Encoding.UTF8.GetBytes(text));

    /// <summary>A 200 answer with a body.</summary>
    public static ScriptedReply Ok(byte[] bytes)
    {
        var reply = new ScriptedReply();
        reply.Parts.Add((TimeSpan.Zero, bytes));
        return reply;
    }

    /// <summary>An answer of that status with a short text body.</summary>
    public static ScriptedReply WithStatus(int status, string body = "")
    {
        var reply = Ok(body);
        reply.Status = status;
        return reply;
    }

    /// <summary>A redirect to a location.</summary>
    public static ScriptedReply Redirect(int status, string location) => WithStatus(status).Header("Location", location);

    /// <summary>Adds a header (kept in order).</summary>
    public ScriptedReply Header(string name, string value)
    {
        Headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>Re-cuts the body into parts of <paramref name="bytesPerPart"/>, each sent after <paramref name="delay"/>.</summary>
    public ScriptedReply Drip(int bytesPerPart, TimeSpan delay)
    {
        var all = Parts.SelectMany(p => p.Bytes).ToArray();
        Parts.Clear();
        for (var at = 0; at < all.Length; at += bytesPerPart)
        {
            Parts.Add((delay, all.AsSpan(at, Math.Min(bytesPerPart, all.Length - at)).ToArray()));
        }
        return this;
    }

    /// <summary>Waits <paramref name="delay"/> after the headers before the first body byte.</summary>
    public ScriptedReply StallAfterHeaders(TimeSpan delay)
    {
        if (Parts.Count > 0)
        {
            Parts[0] = (Parts[0].Delay + delay, Parts[0].Bytes);
        }
        else
        {
            Parts.Add((delay, []));
        }
        return this;
    }

    /// <summary>The body's total bytes.</summary>
    public int BodyLength => Parts.Sum(p => p.Bytes.Length);
}

using System.Text;

namespace VelmoEngine;

/// <summary>Assembles a URL part by part, in order: scheme, authority, path, queries.</summary>
public class UrlBuilder
{
    /// <summary>The last part written.</summary>
    public enum EPart
    {
        NULL = 0,
        SCHEME = 1,
        AUTH = 2,
        PATH = 3,
        QUERY = 4,
    }

    private readonly StringBuilder _sb = new();
    private EPart _lastPart;

    /// <summary>An empty builder.</summary>
    public UrlBuilder()
    {
    }

    /// <summary>A builder that goes on from a URL (see <see cref="SetUrl"/>).</summary>
    public UrlBuilder(string url) => SetUrl(url);

    /// <summary>The last part written.</summary>
    public EPart _pLastPart => _lastPart;

    /// <summary>Starts again from a URL, working out its last part from its "?", ":" and last "/".</summary>
    /// <exception cref="ArgumentException">The URL's last "/" stands at index 0 or 1.</exception>
    public UrlBuilder SetUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        EPart part;
        if (url.Contains('?', StringComparison.Ordinal))
        {
            part = EPart.QUERY;
        }
        else
        {
            var slash = url.LastIndexOf('/');
            if (slash < 0)
            {
                part = url.Contains(':', StringComparison.Ordinal) ? EPart.SCHEME : EPart.NULL;
            }
            else if (slash <= 1)
            {
                throw new ArgumentException("Invalid slash placement: " + slash, nameof(url));
            }
            else
            {
                part = url[slash - 1] == '/' ? EPart.AUTH : EPart.PATH;
            }
        }
        _sb.Clear().Append(url);
        _lastPart = part;
        return this;
    }

    /// <summary>Empties the builder.</summary>
    public UrlBuilder Reset()
    {
        _sb.Clear();
        _lastPart = EPart.NULL;
        return this;
    }

    /// <summary>scheme + ":"; only first.</summary>
    public UrlBuilder AppendScheme(string scheme)
    {
        Require(EPart.NULL);
        _sb.Append(scheme).Append(':');
        _lastPart = EPart.SCHEME;
        return this;
    }

    /// <summary>"//", user + "@" when given, the host, ":" + port when 0 or more; only after the scheme.</summary>
    public UrlBuilder AppendAuthority(string host, string? user = null, int port = -1)
    {
        Require(EPart.SCHEME);
        _sb.Append("//");
        if (!string.IsNullOrEmpty(user))
        {
            _sb.Append(user).Append('@');
        }
        _sb.Append(host);
        if (port >= 0)
        {
            _sb.Append(':').Append(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _lastPart = EPart.AUTH;
        return this;
    }

    /// <summary>The path, with a leading "/" when it has none; after the scheme, the authority or a path.</summary>
    public UrlBuilder AppendPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Require(EPart.SCHEME, EPart.AUTH, EPart.PATH);
        if (!path.StartsWith('/'))
        {
            _sb.Append('/');
        }
        _sb.Append(path);
        _lastPart = EPart.PATH;
        return this;
    }

    /// <summary>"?" after a path or "&amp;" after a query, then key=value, both escaped when <paramref name="doUrlEncode"/>.</summary>
    public UrlBuilder AppendQuery(string key, string value, bool doUrlEncode = true)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Require(EPart.PATH, EPart.QUERY);
        _sb.Append(_lastPart == EPart.PATH ? '?' : '&');
        _sb.Append(doUrlEncode ? UrlEncode(key) : key).Append('=').Append(doUrlEncode ? UrlEncode(value) : value);
        _lastPart = EPart.QUERY;
        return this;
    }

    /// <summary>The URL escaping of query parts (form-data escaping).</summary>
    public static string UrlEncode(string str) => UrlEscaping.Escape(str);

    public override string ToString() => _sb.ToString();

    private void Require(params EPart[] allowed)
    {
        if (Array.IndexOf(allowed, _lastPart) < 0)
        {
            throw new InvalidOperationException("Invalid call. _lastPart = " + _lastPart);
        }
    }
}

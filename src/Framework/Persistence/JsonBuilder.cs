using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace VelmoEngine;

/// <summary>
/// The program's one JSON text builder: <see cref="BeginJson"/> opens a document, the property helpers write into it,
/// <see cref="EndJson"/> returns the text and frees the builder. Only one document is open at a time.
/// Texts are compact unless pretty printing is asked for before the first write; strings use the standard escapes
/// and keep other characters as they are; line breaks are "\n" on every system.
/// </summary>
public static class JsonBuilder
{
    public const string LOG_TAG = "[JsonBuilder] ";

    private sealed class Document
    {
        public readonly ArrayBufferWriter<byte> Buffer = new(256);
        public Utf8JsonWriter? Writer;
        public bool IsBeginObject;
        public bool IsWantValidate;
        public bool IsPretty;
    }

    // The system runs on one thread; one builder per thread keeps hosts on other threads (tests) apart.
    [ThreadStatic] private static Document? s_open;

    /// <summary>Whether a document is open.</summary>
    public static bool _pIsBusy => s_open != null;

    /// <summary>
    /// Indents the open document. Must be set before anything is written into it.
    /// </summary>
    public static bool _pPrettyPrint
    {
        get => s_open?.IsPretty ?? false;
        set
        {
            var doc = s_open ?? throw new InvalidOperationException("No JSON document is open; call BeginJson first.");
            if (doc.Writer != null && doc.IsPretty != value)
            {
                throw new InvalidOperationException("Pretty printing must be chosen before anything is written.");
            }
            doc.IsPretty = value;
        }
    }

    /// <summary>Opens a document, optionally with an object around it; false (with an error logged) while another is open.</summary>
    public static bool BeginJson(bool isBeginObject, bool isWantValidate)
    {
        if (s_open != null)
        {
            Platform.Logging.Log.Error("BeginJson: need to EndJson() first!");
            return false;
        }
        s_open = new Document { IsBeginObject = isBeginObject, IsWantValidate = isWantValidate };
        return true;
    }

    /// <summary>Closes the object if one was opened and returns the text; null (with an error logged) when nothing is open.</summary>
    public static string? EndJson()
    {
        var doc = s_open;
        if (doc == null)
        {
            Platform.Logging.Log.Error("EndJson: need to BeginJson() first!");
            return null;
        }
        try
        {
            var writer = WriterOf(doc);
            if (doc.IsBeginObject)
            {
                writer.WriteEndObject();
            }
            writer.Flush();
            return Encoding.UTF8.GetString(doc.Buffer.WrittenSpan);
        }
        finally
        {
            Release(doc);
        }
    }

    /// <summary>Drops the open document, if any, after a failure while writing it.</summary>
    public static void AbortJson()
    {
        if (s_open != null)
        {
            Release(s_open);
        }
    }

    /// <summary>The writer of the open document, for values the helpers do not cover.</summary>
    public static Utf8JsonWriter _pWriter => WriterOf(s_open ?? throw new InvalidOperationException("No JSON document is open; call BeginJson first."));

    public static void WriteProperty(string name, bool value) => _pWriter.WriteBoolean(name, value);

    public static void WriteProperty(string name, int value) => _pWriter.WriteNumber(name, value);

    public static void WriteProperty(string name, long value) => _pWriter.WriteNumber(name, value);

    public static void WriteProperty(string name, ulong value) => _pWriter.WriteNumber(name, value);

    /// <summary>A number property; NaN and the infinities, which JSON numbers cannot hold, are written as the strings "NaN", "Infinity", "-Infinity".</summary>
    public static void WriteProperty(string name, double value)
    {
        if (double.IsFinite(value))
        {
            _pWriter.WriteNumber(name, value);
        }
        else
        {
            _pWriter.WriteString(name, ValueText.FormatDouble(value));
        }
    }

    public static void WriteProperty(string name, string? value)
    {
        if (value == null)
        {
            _pWriter.WriteNull(name);
        }
        else
        {
            _pWriter.WriteString(name, value);
        }
    }

    private static Utf8JsonWriter WriterOf(Document doc)
    {
        if (doc.Writer == null)
        {
            doc.Writer = new Utf8JsonWriter(doc.Buffer, new JsonWriterOptions
            {
                Indented = doc.IsPretty,
                NewLine = "\n",
                SkipValidation = !doc.IsWantValidate,
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            });
            if (doc.IsBeginObject)
            {
                doc.Writer.WriteStartObject();
            }
        }
        return doc.Writer;
    }

    private static void Release(Document doc)
    {
        doc.Writer?.Dispose();
        if (s_open == doc)
        {
            s_open = null;
        }
    }
}

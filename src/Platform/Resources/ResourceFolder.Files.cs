/*
 * Finds resources by name, taking a registered one first, then a cached one, then a file under the
 * folder. FindAsset picks the route from the requested type: text, template, an added loader, or
 * JSON that turns out to be a template or a data asset. Each route asks TryCached before touching
 * the disk and stores what it makes in _cache, while parsed template files stay in _sources.
 * Alongside, _madeFrom keeps the stamps of the files behind each entry, which ForgetChanged later
 * compares with the disk.
 */
using System.Text.Json;

namespace Platform.Resources;

// Loading from files. These throw SceneLoadException for a malformed file and give null for a missing one.
public sealed partial class ResourceFolder
{
    /// <summary>A template registered in memory under that name, or null.</summary>
    internal ObjectTemplate? FindRegisteredTemplate(string name) =>
        _registered.TryGetValue(name, out var r) ? r as ObjectTemplate : null;

    /// <summary>The resource of that name if it is a <paramref name="type"/>, or null.</summary>
    internal object? FindAsset(Type type, string name)
    {
        // A registered resource hides the file even when its type does not fit: the answer is then
        // null, not the file's content.
        if (_registered.TryGetValue(name, out var registered))
        {
            return type.IsInstanceOfType(registered) ? registered : null;
        }
        if (_folder == null || !IsValidName(name))
        {
            return null;
        }
        if (type == typeof(string))
        {
            return FindText(name);
        }
        if (type == typeof(ObjectTemplate))
        {
            return FindTemplate(name);
        }
        // Loaders are tried in the order they were added, and one whose file is missing gives way
        // to the next. A request for a base type or object also reaches them, so an added loader
        // wins over a .json file of the same name.
        foreach (var loader in _loaders)
        {
            if (type.IsAssignableFrom(loader.Type) && FindLoaded(loader, name) is { } loaded && type.IsInstanceOfType(loaded))
            {
                return loaded;
            }
        }
        var json = ReadJson(name);
        // The parsed source is internal to loading, so a caller whose type admits a template gets
        // the built template instead.
        if (json is TemplateSource)
        {
            return type.IsAssignableFrom(typeof(ObjectTemplate)) ? FindTemplate(name) : null;
        }
        if (json != null)
        {
            return type.IsInstanceOfType(json) ? json : null;
        }
        // Reached only when there is no .json file, so a request for plain object can still find a
        // .txt.
        return type == typeof(object) ? FindText(name) : null;
    }

    /// <summary>The template of that name, built once with its default parameters.</summary>
    internal ObjectTemplate? FindTemplate(string name)
    {
        if (FindRegisteredTemplate(name) is { } registered)
        {
            return registered;
        }
        if (TryCached(TemplateKind, name, out var cached))
        {
            return (ObjectTemplate)cached;
        }
        // Opened before ReadJson so that the template's own file and those of nested resources all
        // land in this record. The finally block must close it on every path, or later unrelated
        // reads would be noted in it too.
        var record = BeginMaking();
        var made = false;
        try
        {
            if (ReadJson(name) is not TemplateSource source)
            {
                return null;
            }
            var reader = new SceneReader(_components, this);
            var template = new ObjectTemplate(source.Name, reader.ReadTemplate(source));
            // Kept before its references are resolved, so that a template may refer to itself.
            _cache[(TemplateKind, name)] = template;
            try
            {
                reader.ResolvePending();
            }
            catch
            {
                // A template whose references failed to resolve must not be served from the cache
                // to the next caller.
                _cache.Remove((TemplateKind, name));
                throw;
            }
            made = true;
            return template;
        }
        finally
        {
            EndMaking(record, TemplateKind, name, made);
        }
    }

    /// <summary>The parsed template file of that name, or null when there is none (or the file is a data asset).</summary>
    internal TemplateSource? FindTemplateSource(string name) =>
        _registered.ContainsKey(name) ? null : ReadJson(name) as TemplateSource;

    /// <summary>The text of that name: &lt;name&gt;.txt, else &lt;name&gt;.json as it is written.</summary>
    internal string? FindText(string name)
    {
        if (_registered.TryGetValue(name, out var registered))
        {
            return registered as string;
        }
        if (TryCached(TextKind, name, out var cached))
        {
            return (string)cached;
        }
        // The order matters: with both Saw.txt and Saw.json present, the .txt is the text and the
        // .json is not looked at.
        foreach (var extension in (ReadOnlySpan<string>)[".txt", ".json"])
        {
            var path = FullPath(name, extension);
            if (path == null || !File.Exists(path))
            {
                continue;
            }
            byte[] bytes;
            // Stamped before reading: if the file changes in between, the kept stamp is the older
            // one and ForgetChanged sees a difference. Stamping afterwards would hide the change.
            var stamp = Note(path);
            try
            {
                bytes = RegularFile.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Load catches only SceneLoadException, so read failures are converted to be
                // logged there instead of escaping to the caller.
                throw new SceneLoadException(Shown(name, extension), "$", "the file cannot be read: " + e.Message, e);
            }
            var text = Utf8Text.Decode(bytes, Shown(name, extension));
            _cache[(TextKind, name)] = text;
            _madeFrom[(TextKind, name)] = [stamp];
            return text;
        }
        return null;
    }

    private object? FindLoaded(FileLoader loader, string name)
    {
        // Type and extension together form the cache kind, so two loaders sharing either one do
        // not receive each other's entries.
        var kind = loader.Type.FullName + loader.Extension;
        if (TryCached(kind, name, out var cached))
        {
            return cached;
        }
        var path = FullPath(name, loader.Extension);
        if (path == null || !File.Exists(path))
        {
            return null;
        }
        object? loaded;
        var stamp = Note(path);
        try
        {
            loaded = loader.Load(path);
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            throw new SceneLoadException(Shown(name, loader.Extension), "$", e.Message, e);
        }
        // A null result is not cached, so the loader runs again on the next request. Loaded is
        // raised here only, not when a cached asset is reused.
        if (loaded != null)
        {
            _cache[(kind, name)] = loaded;
            _madeFrom[(kind, name)] = [stamp];
            Loaded?.Invoke(loaded);
        }
        return loaded;
    }

    /// <summary>&lt;name&gt;.json read as a template (kept parsed) or a data asset (built and kept); null when there is no file.</summary>
    private object? ReadJson(string name)
    {
        if (_sources.TryGetValue(name, out var source))
        {
            NoteReused(SourceKind, name);
            return source;
        }
        if (TryCached(DataKind, name, out var data))
        {
            return data;
        }
        var path = FullPath(name, ".json");
        if (path == null || !File.Exists(path))
        {
            return null;
        }
        var shown = Shown(name, ".json");
        // Stops endless recursion when reading a data asset leads back to its own name. The throw
        // comes before the try, so the finally block below does not remove the name the outer call
        // still holds. A template's name leaves the set once its file is parsed, before it is
        // built, so a template may refer to itself.
        if (!_reading.Add(name))
        {
            throw new SceneLoadException(shown, "$", $"the resource [{name}] refers to itself");
        }
        var record = BeginMaking();
        var made = false;
        try
        {
            var stamp = Note(path);
            var document = JsonSource.ReadFile(path, shown);
            var top = new JsonNode(document.RootElement, shown, "$");
            if (top.Kind == JsonValueKind.Object && top.TryGet("template", out _))
            {
                try
                {
                    source = TemplateSource.Read(document, name, shown);
                }
                catch
                {
                    // On success the source keeps the document open until Release or ForgetChanged
                    // disposes it; on failure nothing else would.
                    document.Dispose();
                    throw;
                }
                _sources[name] = source;
                // The variable made stays false on this path, so EndMaking records nothing under
                // DataKind and the stamp is stored here under SourceKind.
                _madeFrom[(SourceKind, name)] = [stamp];
                return source;
            }
            // A data asset is fully built inside this block, so the document can be closed at its
            // end, whether or not reading succeeded.
            using (document)
            {
                if (top.Kind != JsonValueKind.Object || !top.TryGet("type", out var typeNode))
                {
                    throw top.Expected("a template { \"template\": name, ... } or a data asset { \"type\": name, ... }");
                }
                var typeName = typeNode.Kind == JsonValueKind.String ? typeNode.Element.GetString()! : throw typeNode.Expected("a data type name");
                if (!_dataTypes.TryFind(typeName, out var type, out var problem))
                {
                    // Only a problem starting with "unknown" is reworded to mention registration;
                    // others are passed on as they stand.
                    throw typeNode.Error(problem.StartsWith("unknown", StringComparison.Ordinal)
                        ? $"unknown data type [{typeName}]; only data types registered with the resource folder can be loaded"
                        : problem);
                }
                data = new SceneReader(_components, this).ReadData(type, top);
                _cache[(DataKind, name)] = data;
                // Set before Loaded runs: the asset is already cached, so its files must be
                // recorded even if the handler throws.
                made = true;
                Loaded?.Invoke(data);
                return data;
            }
        }
        finally
        {
            EndMaking(record, DataKind, name, made);
            _reading.Remove(name);
        }
    }

    private bool TryCached(string kind, string name, out object value)
    {
        if (_cache.TryGetValue((kind, name), out value!))
        {
            NoteReused(kind, name);
            return true;
        }
        // After an unload, an asset still used elsewhere is known only by a weak reference; taking
        // it back keeps one instance per name instead of loading a second. Remove drops the entry
        // even when its target is gone, so a name is not counted twice by LoadedCount, and the
        // caller then loads afresh.
        if (_released.Remove((kind, name), out var weak) && weak.TryGetTarget(out value!))
        {
            _cache[(kind, name)] = value;
            NoteReused(kind, name);
            return true;
        }
        return false;
    }

    /// <summary>The file of a resource, or null for a name that would leave the folder.</summary>
    private string? FullPath(string name, string extension)
    {
        if (_folder == null || !IsValidName(name))
        {
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(_folder, name + extension));
        // The separator belongs to the prefix: without it, a path in a sibling "Resources2" would
        // pass as being inside "Resources".
        return full.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private string Shown(string name, string extension) => _shownFolder + "/" + name + extension;

    /// <summary>A relative path of names joined by "/", none of them empty, "." or "..".</summary>
    internal static bool IsValidName(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(['\\', ':', '\0']) >= 0 || Path.IsPathRooted(name))
        {
            return false;
        }
        // "Enemies/Saw" passes as two parts, while "Enemies//Saw" fails on its empty middle part
        // and "Enemies/ Saw" on the leading space.
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == ".." || part.Trim().Length != part.Length)
            {
                return false;
            }
        }
        return true;
    }
}

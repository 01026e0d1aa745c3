using System.Text.Json;

namespace Platform.Scenes;

/// <summary>
/// A scene load over frames: the file is parsed in one frame (progress 0.45), its objects are built in the next (0.9),
/// and the scene is activated in a later one (1) once <see cref="AllowActivation"/> is set.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation, ISceneWork
{
    private readonly SceneManager? _manager;
    private JsonDocument? _document;
    private List<SceneObject>? _roots;
    private readonly FileSet _files = new();

    private readonly SceneEntry _entry;

    internal SceneLoadOperation(SceneManager? manager, SceneEntry entry, LoadSceneMode mode)
    {
        _manager = manager;
        _entry = entry;
        SceneName = entry.Name;
        BuildIndex = entry.BuildIndex;
        Mode = mode;
    }

    public string SceneName { get; }

    /// <summary>The scene's index in the build; −1 when it is not in the build (a bundle's scene).</summary>
    public int BuildIndex { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>Whether the loaded scene may be activated; while false the operation holds at 0.9.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The loaded scene, once activated.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Why the load failed; null while running and after success.</summary>
    public string? Error { get; private set; }

    /// <summary>Done and loaded.</summary>
    public bool Succeeded => IsDone && Error == null;

    /// <summary>The files the load has read so far (see <see cref="Platform.Objects.Scene.Files"/>), also when it failed.</summary>
    public IReadOnlyList<FileStamp> Files => _files.Stamps;

    /// <summary>Runs this frame's step; true when the operation has ended.</summary>
    bool ISceneWork.Advance()
    {
        if (IsDone)
        {
            return true;
        }
        using var recording = _manager!.Engine.Resources.Record(_files);
        try
        {
            if (_document == null && _roots == null)
            {
                // What changed on disk since it was read is read again, for this load and every later one.
                _manager.Engine.Resources.ForgetChanged();
                _document = _manager.Parse(_entry, _files);
                SetProgress(0.45f);
                return false;
            }
            if (_roots == null)
            {
                using (_document)
                {
                    _roots = _manager!.Read(_document!, _entry);
                }
                _document = null;
                SetProgress(0.9f);
                return false;
            }
            if (!AllowActivation)
            {
                return false;
            }
            var roots = _roots;
            _roots = null;
            Scene = _manager!.Place(_entry, roots, Mode, _files);
            Complete();
            return true;
        }
        catch (SceneLoadException e)
        {
            _document?.Dispose();
            _document = null;
            _roots = null;
            _manager!.Engine.Log.Error($"Scene [{SceneName}] cannot be loaded; nothing of it is loaded: {e.Message}");
            Fail(e.Message);
            return true;
        }
    }

    internal void Fail(string error)
    {
        Error = error;
        Complete();
        _manager?.RaiseLoadFailed(SceneName, error);
    }
}

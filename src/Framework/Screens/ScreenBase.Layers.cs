namespace VelmoEngine;

public partial class ScreenBase
{
    /// <summary>Adds a layer (once); shows it at once if this screen is showing and the layer is not.</summary>
    public void AddLayer(ScreenBase layer)
    {
        if (layer == null)
        {
            return;
        }
        _layers ??= new List<ScreenBase>();
        if (!_layers.Contains(layer))
        {
            _layers.Add(layer);
        }
        if (_isShowing && !layer._isShowing)
        {
            layer.ShowScreen(_screenFlow!, false, null);
        }
    }

    /// <summary>Removes a layer, starting its exit if both it and this screen are showing.</summary>
    public void RemoveLayer(ScreenBase layer)
    {
        if (layer == null || _layers == null || !_layers.Contains(layer))
        {
            return;
        }
        if (_isShowing && layer._isShowing)
        {
            layer.ExitScreen(false, false);
        }
        _layers.Remove(layer);
    }

    /// <summary>Removes every layer, starting the exit of those showing while this screen shows.</summary>
    public void RemoveAllLayers()
    {
        if (_layers == null)
        {
            return;
        }
        if (_isShowing)
        {
            foreach (var layer in _layers.ToArray())
            {
                if (layer != null && layer._isShowing)
                {
                    layer.ExitScreen(false, false);
                }
            }
        }
        _layers.Clear();
    }

    /// <summary>Replaces the layers with <paramref name="layers"/> (none for null).</summary>
    public void SetLayers(ScreenBase[]? layers)
    {
        RemoveAllLayers();
        if (layers == null)
        {
            return;
        }
        foreach (var layer in layers)
        {
            AddLayer(layer);
        }
    }

    /// <summary>Calls <paramref name="action"/> on this screen (if asked) and then on each non-null layer <paramref name="layerMatch"/> accepts.</summary>
    public void ForEachLayer(bool includeSelf, Action<ScreenBase>? action, Predicate<ScreenBase>? layerMatch)
    {
        if (action == null)
        {
            return;
        }
        if (includeSelf)
        {
            action(this);
        }
        if (_layers == null)
        {
            return;
        }
        foreach (var layer in _layers.ToArray())
        {
            if (layer != null && (layerMatch == null || layerMatch(layer)))
            {
                action(layer);
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="asyncAction"/> with a done callback on this screen (if asked) and each accepted layer;
    /// <paramref name="onComplete"/> runs once every one has called done. Returns the job counter while jobs are
    /// open, else null (then <paramref name="onComplete"/> has already run).
    /// </summary>
    public JobCounter? ForEachLayerAsync(bool includeSelf, Action<ScreenBase, Action>? asyncAction, Action? onComplete, Predicate<ScreenBase>? layerMatch)
    {
        if (asyncAction == null)
        {
            onComplete?.Invoke();
            return null;
        }
        var jobs = new JobCounter(onComplete);
        jobs.BeginJob();
        Action done = jobs.EndJob;
        if (includeSelf)
        {
            jobs.BeginJob();
            asyncAction(this, Once(done));
        }
        if (_layers != null)
        {
            foreach (var layer in _layers.ToArray())
            {
                if (layer != null && (layerMatch == null || layerMatch(layer)))
                {
                    jobs.BeginJob();
                    asyncAction(layer, Once(done));
                }
            }
        }
        jobs.EndJob();
        return jobs._pHasJobs ? jobs : null;
    }

    /// <summary>With a predicate: this screen (if asked) when it matches, else the first matching layer. Without: this screen (if asked), else the first layer.</summary>
    public ScreenBase? FindLayer(bool includeSelf, Predicate<ScreenBase>? pred)
    {
        if (pred == null)
        {
            if (includeSelf)
            {
                return this;
            }
            return _layers is { Count: > 0 } ? _layers[0] : null;
        }
        if (includeSelf && pred(this))
        {
            return this;
        }
        if (_layers != null)
        {
            foreach (var layer in _layers)
            {
                if (layer != null && pred(layer))
                {
                    return layer;
                }
            }
        }
        return null;
    }

    /// <summary>A done callback that ends its one job once, however often it is called.</summary>
    private static Action Once(Action done)
    {
        var called = false;
        return () =>
        {
            if (!called)
            {
                called = true;
                done();
            }
        };
    }
}

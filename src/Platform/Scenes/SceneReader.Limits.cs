using static Platform.Scenes.SceneLoadLimits;

namespace Platform.Scenes;

/// <summary>What one load has built so far; readers of resources loaded during a load share the load's budget.</summary>
internal sealed class LoadBudget
{
    public int Readers;
    public int ObjectDepth;
    public int Objects;
}

// The load limits: every way in counts against the budget of the load it belongs to.
internal sealed partial class SceneReader
{
    private readonly LoadBudget _budget;

    /// <summary>Enters a read of this reader: nested resource reads share the budget of the outermost load.</summary>
    private ReaderScope EnterReader(JsonNode at)
    {
        if (_budget.Readers >= MaxResourceDepth)
        {
            throw at.Error($"resources load resources more than {MaxResourceDepth} deep; a data asset or template may refer to others only that deep");
        }
        var outer = _resources.ActiveBudget;
        _resources.ActiveBudget = _budget;
        _budget.Readers++;
        return new ReaderScope(this, outer);
    }

    /// <summary>Counts one more object, one level deeper; refused past the depth or the object limit.</summary>
    private void EnterObject(JsonNode node)
    {
        CheckDepth(node);
        if (_budget.Objects >= MaxObjectsPerLoad)
        {
            throw node.Error($"the load builds more than {MaxObjectsPerLoad} objects; one load of a scene or template may build only that many");
        }
        _budget.Objects++;
        _budget.ObjectDepth++;
    }

    /// <summary>One level deeper without a new object (the children added to a template's copy).</summary>
    private void EnterDepth(JsonNode node)
    {
        CheckDepth(node);
        _budget.ObjectDepth++;
    }

    private void LeaveObject() => _budget.ObjectDepth--;

    private void CheckDepth(JsonNode node)
    {
        if (_budget.ObjectDepth >= MaxObjectDepth)
        {
            throw node.Error($"objects nest more than {MaxObjectDepth} deep; children (templates' included) may nest only that deep");
        }
    }

    private void CheckTemplateDepth(JsonNode templateNode)
    {
        if (_templatesInUse.Count >= MaxTemplateDepth)
        {
            throw templateNode.Error($"templates nest more than {MaxTemplateDepth} deep; a template may place others only that deep");
        }
    }

    private readonly struct ReaderScope(SceneReader reader, LoadBudget? outer) : IDisposable
    {
        public void Dispose()
        {
            reader._budget.Readers--;
            reader._resources.ActiveBudget = outer;
        }
    }
}

using System.Reflection;

namespace Platform.Scenes;

/// <summary>
/// The component types a scene or template file may name, by short name ("MeshRenderer") or full name ("Platform.Rendering.MeshRenderer").
/// Only registered types can be created from files.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly TypeNameTable _types = new();

    /// <summary>Evaluates numbers that files give as formulas (<c>{"expr": ...}</c>); none makes such a value a load error.</summary>
    public INumericExpressionEvaluator? NumericExpressions { get; set; }

    /// <summary>Checks of what scene files mean, run in order on every scene as it loads (see <see cref="ISceneCheck"/>).</summary>
    public List<ISceneCheck> SceneChecks { get; } = new();

    /// <summary>Every registered type.</summary>
    public IReadOnlyCollection<Type> Types => _types.Types;

    public void Register<T>() where T : Component => Register(typeof(T));

    /// <summary>Allows files to create components of <paramref name="type"/>; registering a type twice does nothing.</summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCreatable(type))
        {
            throw new ArgumentException(
                $"[{type.FullName}] is not a concrete component type with a parameterless constructor; only those can be created from files.",
                nameof(type));
        }
        _types.Add(type);
    }

    /// <summary>Registers every public concrete component type of an assembly; returns how many were new.</summary>
    public int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var added = 0;
        foreach (var type in assembly.GetExportedTypes())
        {
            if (IsCreatable(type) && _types.Add(type))
            {
                added++;
            }
        }
        return added;
    }

    public bool IsRegistered(Type type) => _types.Contains(type);

    /// <summary>The registered type of that short or full name, or null when unknown or ambiguous.</summary>
    public Type? Find(string name) => _types.TryFind(name, out var type, out _) ? type : null;

    internal bool TryFind(string name, out Type type, out string problem) => _types.TryFind(name, out type, out problem);

    private static bool IsCreatable(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(Component).IsAssignableFrom(type) &&
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}

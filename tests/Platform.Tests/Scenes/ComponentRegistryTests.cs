
/*
 * Checks how ComponentRegistry maps names to component types and which types it accepts. Each test
 * fills a fresh registry, one type at a time or from a whole assembly, so registrations do not
 * leak between tests.
 */
namespace Platform.Tests.Scenes;

public class ComponentRegistryTests
{
    [Theory]
    [InlineData("Probe")]
    [InlineData("Platform.Tests.Scenes.Probe")]
    public void FindsRegisteredTypesByShortAndFullName(string name)
    {
        var registry = new ComponentRegistry();
        registry.Register<Probe>();

        Assert.Equal(typeof(Probe), registry.Find(name));
        Assert.Null(registry.Find("Mover"));
    }

    [Fact]
    public void AmbiguousShortNameNeedsTheFullName()
    {
        var registry = new ComponentRegistry();
        registry.Register<Left.Twin>();
        registry.Register<Right.Twin>();

        // With two types of the same short name, Find gives null rather than picking the first
        // registered.
        Assert.Null(registry.Find("Twin"));
        Assert.Equal(typeof(Left.Twin), registry.Find("Platform.Tests.Scenes.Left.Twin"));
        Assert.Equal(typeof(Right.Twin), registry.Find("Platform.Tests.Scenes.Right.Twin"));
    }

    [Theory]
    [InlineData(typeof(AbstractPart))]
    [InlineData(typeof(NeedsArgument))]
    [InlineData(typeof(Tuning))]
    [InlineData(typeof(Component))]
    public void RefusesTypesFilesCannotCreate(Type type)
    {
        var registry = new ComponentRegistry();

        Assert.Throws<ArgumentException>(() => registry.Register(type));
        // A refused type must leave no entry behind.
        Assert.Empty(registry.Types);
    }

    [Fact]
    public void RegisteringAnAssemblyTakesItsPublicConcreteComponents()
    {
        var registry = new ComponentRegistry();

        var added = registry.RegisterAssembly(typeof(PublicPart).Assembly);

        Assert.True(registry.IsRegistered(typeof(PublicPart)));
        // Probe can be registered by hand, as the first test does, but the assembly scan passes it
        // over.
        Assert.False(registry.IsRegistered(typeof(Probe)));
        Assert.Equal(added, registry.Types.Count);
        // The return value counts newly added types, so a second scan gives 0 and does not throw.
        Assert.Equal(0, registry.RegisterAssembly(typeof(PublicPart).Assembly));
    }
}

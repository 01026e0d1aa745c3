/*
 * Tests InitialisationProxy, which takes part in start-up on behalf of another component. The
 * target is assigned while the object is inactive, since activation makes the proxy check it and
 * join the facade's queue. From then on frames drive the proxy, and the target's state is expected
 * to follow it.
 */
using VelmoEngine;

namespace Framework.Tests.Core;

[Collection(StaticStateCollection.Name)]
public sealed class InitialisationProxyTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void ProxyWithATargetNotImplementingTheInterfaceIsRefused()
    {
        var obj = _scope.CreateInactive("Proxy");
        var plain = obj.AddComponent<PlainComponent>();
        var proxy = obj.AddComponent<InitialisationProxy>();
        proxy._targetScript = plain;
        obj.SetActive(true);

        Assert.Equal("[InitialisationProxy] Target script '" + plain + "' does not implement ITarget interface",
            Assert.Single(_scope.Log.At(LogLevel.Error)));
        Assert.Equal("Proxy (" + typeof(PlainComponent).FullName + ")", plain.ToString());
        // A refused proxy must not queue itself, and so no facade is created for it. A queued one
        // could never finish and would hold start-up open.
        Assert.False(InitialisationFacade._pExists);
        Assert.Null(proxy._pTarget);
    }

    [Fact]
    public void ProxyDrivesItsTargetThroughStartUp()
    {
        var root = _scope.CreateInactive("Init");
        var facade = root.AddComponent<InitialisationFacade>();
        var child = _scope.CreateInactive("Proxy", root);
        var target = child.AddComponent<ProxyTarget>();
        // Two updates leave a frame in between: INITIALISING after the first frame, FINISHED after
        // the second.
        target.UpdatesToFinish = 2;
        var proxy = child.AddComponent<InitialisationProxy>();
        proxy._targetScript = target;
        child.SetActive(true);
        root.SetActive(true);

        Assert.Equal(InitialisationState.WAITING_TO_START, target._pInitialisationState);
        Assert.Same(target, proxy._pTarget);
        _scope.Host.StepFrame();
        Assert.Equal(InitialisationState.INITIALISING, proxy._pInitialisationState);
        Assert.False(facade._pHasFinished);
        _scope.Host.StepFrame();

        // Two frames were stepped, but the target is started only once.
        Assert.Equal(1, target.Starts);
        Assert.Equal(InitialisationState.FINISHED, proxy._pInitialisationState);
        Assert.True(facade._pHasFinished);
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void DestroyedProxyFinishesItsTarget()
    {
        var obj = _scope.CreateInactive("Proxy");
        var target = obj.AddComponent<ProxyTarget>();
        var proxy = obj.AddComponent<InitialisationProxy>();
        proxy._targetScript = target;
        obj.SetActive(true);
        Assert.Equal(InitialisationState.WAITING_TO_START, target._pInitialisationState);

        // Only the proxy component goes; the target lives on. With nothing left to drive it, it
        // has to be set to FINISHED, or whoever waits for it would wait without end.
        EngineObject.DestroyImmediate(proxy);

        Assert.Equal(InitialisationState.FINISHED, target._pInitialisationState);
        Assert.Empty(InitialisationFacade._pInstance!._pObjects);
    }

    [Fact]
    public void ProxyWithoutTargetNeverFinishes()
    {
        // The component is added without a target. The proxy is still queued, unlike one with an
        // unsuitable target, but it never starts and so keeps start-up unfinished.
        var proxy = new SceneObject("Empty proxy", _scope.Engine).AddComponent<InitialisationProxy>();
        _scope.Host.StepFrames(3);

        Assert.Equal(InitialisationState.WAITING_TO_START, proxy._pInitialisationState);
        Assert.False(InitialisationFacade._pInstance!._pHasFinished);
    }
}

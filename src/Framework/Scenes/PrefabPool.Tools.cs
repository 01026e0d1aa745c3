namespace VelmoEngine;

public partial class PrefabPool
{
    /// <summary>Logs how close the pool came to running out, or how often it grew (needs usage tracking and instances).</summary>
    public void ReportUsage()
    {
        if (_usageData == null || _instanceDatas == null)
        {
            return;
        }
        if (_instanceDatas.Count > _origInstanceCount)
        {
            Log.Message(_pLogTag + "- Has grown " + _usageData._growCount + " times; currSize=" + _instanceDatas.Count + ", origSize=" +
                _origInstanceCount);
        }
        else if (_usageData._minFreeCount <= 0)
        {
            Log.Message(_pLogTag + "- Has Used ALL Allocations, Consider Raising");
        }
        else
        {
            Log.Message(_pLogTag + "- Has NOT Used Some Allocations: " + _usageData._minFreeCount);
        }
    }

    /// <summary>Whether the pool's object is in a running engine (not a template being built).</summary>
    private bool IsPlaying => SceneObject.Engine != null;

    /// <summary>Creates the instances on a template ahead of time, saved with it; refused while running or not enabled.</summary>
    public bool OfflineCreateInstances()
    {
        if (IsPlaying)
        {
            Log.Error(_pLogTag + "Offline create not allowed when playing");
            return false;
        }
        if (!_isCreateOffline)
        {
            Log.Error(_pLogTag + "Offline create not allowed by settings");
            return false;
        }
        CreateInstances();
        return true;
    }

    /// <summary>Removes the saved instances from the template; refused while running or not enabled.</summary>
    public bool OfflineDestroyInstances()
    {
        if (IsPlaying)
        {
            Log.Error(_pLogTag + "Offline destroy not allowed when playing");
            return false;
        }
        if (!_isCreateOffline)
        {
            Log.Error(_pLogTag + "Offline destroy not allowed by settings");
            return false;
        }
        if (_instanceDatas != null)
        {
            foreach (var data in _instanceDatas)
            {
                EngineObject.DestroyImmediate(data._instance);
            }
        }
        _instanceDatas = null;
        _instanceDataDict = null;
        return true;
    }
}

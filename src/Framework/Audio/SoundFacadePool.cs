using System.Text;

namespace VelmoEngine;

/// <summary>
/// A fixed number of pooled sound elements made once: a stack of free indices and a gap-free list of the
/// elements in use in order of allocation. A full pool may take over an element of a lower priority.
/// </summary>
public class SoundFacadePool
{
    private readonly SoundFacadePooledElement[] _poolElements;
    private readonly int[] _unusedElements;
    private readonly int[] _usedElements;
    private readonly int _poolSize;
    private readonly StringBuilder _dummySB = new();
    private readonly Action<SoundFacadePooledElement> _returnToPool;
    private int _unusedElementHead;
    private int _usedElementHead;

    /// <summary>
    /// Makes <paramref name="size"/> child objects of <paramref name="parent"/> (the sound facade's object when null),
    /// named <paramref name="nameIdentifier"/> + "SFXPool" + index, each with an element and an audio source.
    /// </summary>
    public SoundFacadePool(int size, string nameIdentifier, Transform? parent = null)
    {
        if (size < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A pool size cannot be negative.");
        }
        _poolSize = size;
        _returnToPool = ReturnToPool;
        _poolElements = new SoundFacadePooledElement[size];
        _unusedElements = new int[size];
        _usedElements = new int[size];
        parent ??= SoundFacade._pInstance?.Transform;
        var engine = parent?.SceneObject.Engine ?? Engine.Current
            ?? throw new InvalidOperationException("A sound pool needs a running engine.");
        for (var i = 0; i < size; i++)
        {
            var obj = new SceneObject(nameIdentifier + "SFXPool" + i, engine);
            if (parent != null)
            {
                obj.Transform.SetParent(parent, worldPositionStays: false);
            }
            var element = obj.AddComponent<SoundFacadePooledElement>();
            element._pAudioSource = obj.AddComponent<AudioSource>();
            _poolElements[i] = element;
            _unusedElements[i] = i;
            _usedElements[i] = -1;
        }
        _unusedElementHead = size - 1;
        _usedElementHead = -1;
    }

    public int _pPoolSize => _poolSize;

    /// <summary><see cref="ReturnToPool"/> as one delegate made with the pool, handed to every element it plays.</summary>
    public Action<SoundFacadePooledElement> _pReturnToPool => _returnToPool;

    /// <summary>Number of elements in use.</summary>
    public int _pUsedCount => _usedElementHead + 1;

    /// <summary>Number of free elements.</summary>
    public int _pFreeCount => _unusedElementHead + 1;

    /// <summary>The element at pool index <paramref name="index"/>.</summary>
    public SoundFacadePooledElement this[int index] => _poolElements[index];

    /// <summary>The element in use at position <paramref name="position"/> of the used list.</summary>
    public SoundFacadePooledElement GetUsedElement(int position) => _poolElements[_usedElements[position]];

    /// <summary>
    /// Takes the top free element; with none free, takes over the first in-use element of the lowest priority strictly
    /// below <paramref name="priority"/>; null if there is none.
    /// </summary>
    public SoundFacadePooledElement? GetFreeElement(int priority)
    {
        if (_unusedElementHead >= 0)
        {
            var index = _unusedElements[_unusedElementHead];
            _unusedElementHead--;
            _usedElementHead++;
            _usedElements[_usedElementHead] = index;
            return _poolElements[index];
        }
        SoundFacadePooledElement? lowest = null;
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            // An element whose completion is under way is about to be freed: taking it would leave a sound untracked.
            if (element._pIsCompleting)
            {
                continue;
            }
            if (element._pPriority < priority && (lowest == null || element._pPriority < lowest._pPriority))
            {
                lowest = element;
            }
        }
        lowest?.OnHijack();
        return lowest;
    }

    /// <summary>Takes the element out of the used list, keeping the others in order, and makes it the next one handed out.</summary>
    public void ReturnToPool(SoundFacadePooledElement elem)
    {
        var found = false;
        for (var i = 0; i <= _usedElementHead; i++)
        {
            if (!found && _poolElements[_usedElements[i]] == elem)
            {
                found = true;
            }
            if (found)
            {
                _usedElements[i] = i + 1 < _poolSize ? _usedElements[i + 1] : -1;
            }
        }
        if (!found)
        {
            return;
        }
        _usedElements[_usedElementHead] = -1;
        _usedElementHead--;
        _unusedElementHead++;
        _unusedElements[_unusedElementHead] = Array.IndexOf(_poolElements, elem);
    }

    /// <summary>The first element in use playing the group <paramref name="soundGroupName"/>, or null.</summary>
    public SoundFacadePooledElement? GetExistingElementByGroupName(string soundGroupName)
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (!element._pIsCompleting && element._pSoundEffectInfo?.soundGroupName == soundGroupName)
            {
                return element;
            }
        }
        return null;
    }

    /// <summary>The first element in use following <paramref name="tf"/>; null when tf is null.</summary>
    public SoundFacadePooledElement? FindActiveAudioElementByTransform(Transform? tf)
    {
        if (tf == null)
        {
            return null;
        }
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pTrackableTransform == tf)
            {
                return element;
            }
        }
        return null;
    }

    /// <summary>The source of the first element in use with that tag, or null.</summary>
    public AudioSource? FindActiveAudioSourceByTag(string tagName)
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pTag == tagName)
            {
                return element._pAudioSource;
            }
        }
        return null;
    }

    /// <summary>The source of the first element in use playing a clip of that name, or null.</summary>
    public AudioSource? FindActiveAudioSource(string clipName)
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var source = _poolElements[_usedElements[i]]._pAudioSource;
            if (source?.Clip?.Name == clipName)
            {
                return source;
            }
        }
        return null;
    }

    /// <summary>Adds the source of every element in use with that tag to the list, which is cleared first when <paramref name="shouldFlush"/>.</summary>
    public void FindActiveAudioSourcesByTag(string tagName, List<AudioSource> targetArray, bool shouldFlush = true)
    {
        if (shouldFlush)
        {
            targetArray.Clear();
        }
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pTag == tagName && element._pAudioSource != null)
            {
                targetArray.Add(element._pAudioSource);
            }
        }
    }

    /// <summary>Clears the list, then adds the source of every element in use playing a clip of that name.</summary>
    public void FindActiveAudioSources(string clipName, List<AudioSource> targetArray)
    {
        targetArray.Clear();
        AddActiveAudioSources(clipName, targetArray);
    }

    /// <summary>Adds, without clearing, the source of every element in use playing a clip of that name.</summary>
    internal void AddActiveAudioSources(string clipName, List<AudioSource> targetArray)
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var source = _poolElements[_usedElements[i]]._pAudioSource;
            if (source?.Clip?.Name == clipName)
            {
                targetArray.Add(source);
            }
        }
    }

    /// <summary>Stops every element in use.</summary>
    public void StopAll()
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            _poolElements[_usedElements[i]].Stop();
        }
    }

    public void StopAllByGroupName(string groupName)
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pSoundEffectInfo?.soundGroupName == groupName)
            {
                element.Stop();
            }
        }
    }

    public void StopAllByTag(string tagName)
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pTag == tagName)
            {
                element.Stop();
            }
        }
    }

    public void StopAllByClipName(string clipName)
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pAudioSource?.Clip?.Name == clipName)
            {
                element.Stop();
            }
        }
    }

    public void StopAllByTransform(Transform trackedTransform)
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            var element = _poolElements[_usedElements[i]];
            if (element._pTrackableTransform == trackedTransform)
            {
                element.Stop();
            }
        }
    }

    /// <summary>Updates the elements in use in list order; one that completes leaves the list, and the one moved into its place waits for the next frame.</summary>
    public void UpdateUsedElements()
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            _poolElements[_usedElements[i]].UpdateElement();
        }
    }

    public void LateUpdateUsedElements()
    {
        for (var i = 0; i <= _usedElementHead; i++)
        {
            _poolElements[_usedElements[i]].LateUpdateElement();
        }
    }

    /// <summary>The names of the free elements, then of those in use.</summary>
    public string ReportPools()
    {
        _dummySB.Clear();
        _dummySB.Append("Unused Elements\n");
        for (var i = 0; i <= _unusedElementHead; i++)
        {
            _dummySB.Append(_poolElements[_unusedElements[i]].SceneObject.Name).Append('\n');
        }
        _dummySB.Append("\n\nUsed Elements\n");
        for (var i = 0; i <= _usedElementHead; i++)
        {
            _dummySB.Append(_poolElements[_usedElements[i]].SceneObject.Name).Append('\n');
        }
        return _dummySB.ToString();
    }
}

using System.Numerics;

namespace VelmoEngine;

/// <summary>A short text placed in the 3D world, turned to face its camera; shown for the frame it is drawn in.</summary>
public class DebugFloatingText : Component
{
    /// <summary>Name of the object template in the resource folder.</summary>
    public const string TEMPLATE_NAME = "DebugFloatingText";

    public TextLabel? _uiText;
    public Transform? _cameraTrans;

    /// <summary>Shows <paramref name="text"/> at <paramref name="position"/> plus an offset in the camera's space, facing the camera, for this frame.</summary>
    public static DebugFloatingText? Draw(string text, Transform cameraTrans, Vector3 position, Vector3 cameraSpaceOffset, Color colour)
    {
        ArgumentNullException.ThrowIfNull(cameraTrans);
        var instance = DebugFloatingTextPool._pInstance?.InstantiateTyped();
        if (instance == null)
        {
            return null;
        }
        instance.Transform.Position = position + Vector3.Transform(cameraSpaceOffset, cameraTrans.Rotation);
        instance.SetText(text);
        instance.SetColour(colour);
        instance.SetCamera(cameraTrans);
        return instance;
    }

    public void SetText(string text)
    {
        if (_uiText != null)
        {
            _uiText.Text = text ?? "";
        }
    }

    public void SetColour(Color colour)
    {
        if (_uiText != null)
        {
            _uiText.Color = colour;
        }
    }

    /// <summary>Sets the camera to face; a new camera turns the text at once.</summary>
    public void SetCamera(Transform? cameraTrans)
    {
        var changed = !ReferenceEquals(_cameraTrans, cameraTrans);
        _cameraTrans = cameraTrans;
        if (changed)
        {
            Face();
        }
    }

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        Face();
    }

    private void Face()
    {
        if (_cameraTrans != null && EngineObject.Exists(_cameraTrans.SceneObject))
        {
            Transform.Rotation = _cameraTrans.Rotation;
        }
    }
}

/// <summary>The pool of floating texts: made on demand, everything taken back at the end of each frame.</summary>
public class DebugFloatingTextPool : DebugRenderPrefabPool<DebugFloatingTextPool, DebugFloatingText>
{
    private ObjectTemplate? _template;

    protected override SceneObject? _pPrefab => (_template ??= Engine?.Resources.LoadTemplate(DebugFloatingText.TEMPLATE_NAME))?.Root;
}

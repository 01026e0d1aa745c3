namespace VelmoEngine;

/// <summary>Ends the life of objects it handed out.</summary>
public interface IObjectDestroyer<in TObject>
{
    /// <summary>Ends the life of <paramref name="obj"/>.</summary>
    void DestroyObject(TObject obj);
}

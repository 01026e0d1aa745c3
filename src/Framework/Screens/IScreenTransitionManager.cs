namespace VelmoEngine;

/// <summary>What an exiting screen tells the transition moving its flow: when its exit starts and ends, and while it holds the next screen back.</summary>
public interface IScreenTransitionManager
{
    /// <summary>An exit of a screen in the transition began.</summary>
    void BeginExitScreenJob();

    /// <summary>An exit of a screen in the transition ended.</summary>
    void EndExitScreenJob();

    /// <summary>A screen holds the next screen back until its soft exit.</summary>
    void BeginBlockNextScreenJob();

    /// <summary>A screen no longer holds the next screen back.</summary>
    void EndBlockNextScreenJob();
}


namespace VelmoEngine;

/// <summary>What the request queues know of a request: how to send it and when it has ended.</summary>
public interface IWebRequest
{
    /// <summary>Starts the request.</summary>
    void Send();

    /// <summary>Raised once when the request has ended, successfully or not.</summary>
    event Action _pOnResult;
}

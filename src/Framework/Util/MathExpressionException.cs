namespace VelmoEngine;

/// <summary>An expression that cannot be read or evaluated; the message says which and quotes it.</summary>
public sealed class MathExpressionException : Exception
{
    /// <summary>A failure described by <paramref name="message"/>.</summary>
    public MathExpressionException(string message)
        : base(message)
    {
    }
}

namespace Platform.Resources;

/// <summary>A data asset that does not make sense: what is wrong and where inside the asset ("States[2].Transitions[0].To").</summary>
public sealed class AssetValidationException : Exception
{
    public AssetValidationException(string memberPath, string reason)
        : base(memberPath.Length == 0 ? reason : memberPath + ": " + reason)
    {
        MemberPath = memberPath;
        Reason = reason;
    }

    /// <summary>The member at fault, as a path from the asset's top; empty for the asset as a whole.</summary>
    public string MemberPath { get; }

    /// <summary>What is wrong there.</summary>
    public string Reason { get; }
}

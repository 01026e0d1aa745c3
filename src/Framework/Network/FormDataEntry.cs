
namespace VelmoEngine;

/// <summary>One form field of a download request, sent as it stands (encryption is done before sending).</summary>
[Serializable]
public record FormDataEntry(string key, string value, bool doEncrypt = false);

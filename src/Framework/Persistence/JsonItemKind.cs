namespace VelmoEngine;

/// <summary>Kind of a node in a JSON value tree.</summary>
public enum JsonItemKind
{
    None,
    Object,
    Array,
    String,
    Int,
    Long,
    Double,
    Boolean,
}

namespace Stackfort.Platform;

/// <summary>The three kinds of value the preference store keeps.</summary>
internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

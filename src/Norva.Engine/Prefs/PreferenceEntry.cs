using System.Globalization;

namespace Norva.Engine.Prefs;

/// <summary>Which of the two kinds of value a preference key holds.</summary>
public enum PreferenceType
{
    Int,
    Text,
}

/// <summary>One stored key with its value as it was written.</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceType Type, int IntValue, string TextValue)
{
    /// <summary>The value as text: integers in invariant decimal, texts as they are.</summary>
    public string ValueText => Type == PreferenceType.Int ? IntValue.ToString(CultureInfo.InvariantCulture) : TextValue;

    /// <summary>The type as the command line and the file spell it.</summary>
    public string TypeName => Type == PreferenceType.Int ? "int" : "text";
}

namespace Corvel.Engine;

/// <summary>The device's language, as the platform reports it.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    French,
    German,
    Italian,
    Portuguese,
    Spanish,
    Japanese,
    Korean,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Russian,
    Dutch,
}

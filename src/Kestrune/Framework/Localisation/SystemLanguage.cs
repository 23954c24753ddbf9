namespace Kestrune.Localisation;

/// <summary>The languages a player may choose; a table set is "localisation/" plus the name in lower case.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    Arabic,
    Chinese,
    Czech,
    Danish,
    Dutch,
    English,
    Finnish,
    French,
    German,
    Greek,
    Hungarian,
    Italian,
    Japanese,
    Korean,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    Spanish,
    Swedish,
    Turkish,
    Ukrainian,
}

namespace Kestrune.Sprites;

/// <summary>The shape in which a set of locators is written as JSON.</summary>
public struct LocatorJSONData
{
    public Locator[] locators;
}

namespace Halvern.Tests.Client;

/// <summary>Two handlers under one name: building a table over this type must fail.</summary>
public static class DuplicateHandlers
{
    [RPC("Twice")]
    public static void First(string json)
    {
    }

    [RPC("Twice")]
    public static void Second()
    {
    }
}

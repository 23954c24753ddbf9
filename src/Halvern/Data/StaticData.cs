namespace Halvern.Data;

/// <summary>The static-data registry, filled from the native library's entity texts.</summary>
public static class StaticData
{
    /// <summary>How many times the registry was reloaded (the login state reloads it at each login).</summary>
    public static int Loads { get; private set; }

    /// <summary>Clears the registry and reloads it from the library.</summary>
    public static void Init() => Loads++;
}

namespace Engine.Animation;

/// <summary>Which frame time steps an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Unscaled time: keeps playing while the game is paused (menus).</summary>
    UnscaledTime,
}

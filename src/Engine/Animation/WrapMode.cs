namespace Engine.Animation;

/// <summary>What a curve or clip does outside its keys: hold the end, repeat, or go back and forth.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

namespace Kestrune.Social;

/// <summary>A friend of the signed-in player on a sign-in service.</summary>
public interface ISocialFriend
{
    string GetUserId();
}

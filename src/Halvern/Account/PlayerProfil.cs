namespace Halvern.Account;

/// <summary>One account of the login server, read from a JSON object whose keys are the field names.</summary>
public sealed class PlayerProfil
{
    public string name = string.Empty;
    public int medals;
    public int level;
    public string facebookId = string.Empty;
    public string gamecenterId = string.Empty;
    public string gpgsId = string.Empty;
    public string id = string.Empty;
    public int playtime;

    public override string ToString() => "ID: " + id + " Facebook: " + facebookId + " gamcenter: " + gamecenterId + " Medals: " + medals + " Level: " + level;
}

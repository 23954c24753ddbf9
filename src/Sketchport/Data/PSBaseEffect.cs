namespace Sketchport.Data;

/// <summary>What every layer effect has.</summary>
public class PSBaseEffect : PSData
{
    public bool enabled;

    public bool present;

    public bool showInDialog;

    public int opacity;

    public PSColor? color;
}

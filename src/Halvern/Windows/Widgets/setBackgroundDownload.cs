/*
 * Polls the background downloader and turns its byte counts into a label and a bar fill. Start
 * looks the downloader up once and disables the component when there is none or its work is done.
 * Update then acts on the downloader's state each frame, and only the started state passes the
 * counts through Describe, paced by frame time added up in refresh.
 */
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using Halvern.Manager;
using Kestrune.AssetBundles;

/// <summary>The progress line of the background archive download: megabytes done of the total and a filled bar, once a second.</summary>
public sealed class setBackgroundDownload : Behaviour, IUpdate
{
    public Text? text;
    public Image? filler;
    /// <summary>
    /// Starts at the threshold, so the first update in the started state draws at once.
    /// </summary>
    public float refresh = 1f;
    private BackgroundDownloader? downloader;

    /// <summary>The fill and the text for a byte count; nothing to download shows an empty bar.</summary>
    public static (float Fill, string Text) Describe(ulong downloadedBytes, ulong totalBytes)
    {
        // Integer division drops bytes below a whole thousand: 2,500,999 of 10,000,000 becomes
        // 2500 of 10000, a fill of 0.25. A total under 1000 bytes becomes zero, which the next
        // line must not divide by.
        ulong downloaded = downloadedBytes / 1000, total = totalBytes / 1000;
        float fill = total == 0 ? 0f : (float)downloaded / total;
        return (fill, string.Format(Engine.Text.DisplayNumbers.Format, "{0}/{1}mb", downloaded / 1000f, total / 1000f));
    }

    protected override void Start()
    {
        downloader = PluginManager.instance?.gameInitialization?.backgroundDownloader;
        if (text is not null)
        {
            text.text = string.Empty;
        }
        if (downloader is null || downloader.State == BackgroundDownloader.Estate.completed)
        {
            enabled = false;
        }
    }

    public void Update()
    {
        if (downloader is null)
        {
            return;
        }
        switch (downloader.State)
        {
            case BackgroundDownloader.Estate.completed:
                enabled = false;
                return;
            case BackgroundDownloader.Estate.faulted:
                if (text is not null)
                {
                    text.text = "Faulted";
                }
                return;
            case BackgroundDownloader.Estate.started:
                break;
            default:
                return;
        }
        if (refresh >= 1f)
        {
            var (fill, line) = Describe(downloader.DownloadedBytes, downloader.TotalBytes);
            if (filler is not null)
            {
                filler.fillAmount = fill;
            }
            if (text is not null)
            {
                text.text = line;
            }
            refresh = 0f;
        }
        refresh += Time.deltaTime;
    }
}

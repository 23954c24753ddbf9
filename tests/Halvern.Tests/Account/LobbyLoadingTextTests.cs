/*
 * Checks the lobby loading screen's two pure calculations, its download text and its bar position.
 */
using Halvern.UI.Presenter;

namespace Halvern.Tests.Account;

public sealed class LobbyLoadingTextTests
{
    /// <summary>
    /// Division drops the remainder, so 1,999 bytes count as 1; zero of zero gives no text.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0UL, "")]
    [InlineData(1_999UL, 1_234_567UL, "1/1234 kb")]
    [InlineData(999UL, 999UL, "0/0 kb")]
    public void The_download_text_counts_whole_kilobytes(ulong downloaded, ulong total, string expected) =>
        Assert.Equal(expected, LobbyLoadingPresenter.DownloadText(downloaded, total));

    /// <summary>
    /// Progress fills only what is left: 0.6 + 0.5 × (1 − 0.6) = 0.8.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.5f, 0.8f)]
    [InlineData(0.6f, 1f, 1f)]
    [InlineData(0f, 0.25f, 0.25f)]
    public void The_bar_goes_on_from_where_it_stood(float initial, float progress, float expected) =>
        Assert.Equal(expected, LobbyLoadingPresenter.Bar(initial, progress), 4);
}

/*
 * Opens the privacy popup through its presenter and answers it with real taps or the back key.
 * Present hands the presenter a launcher that only records addresses, so the tests can compare
 * what would have been sent to a browser.
 */
using Halvern.Account;
using Halvern.Manager;
using Halvern.Tests.Windows;

namespace Halvern.Tests.Account;

/// <summary>The privacy consent over its popup: the answer as the player gives it, and the privacy page sent out.</summary>
public sealed class PrivacyPresenterTests : IDisposable
{
    private readonly PopupWorld world = new();
    /// <summary>
    /// The settings are static, so the value from before the test is kept here and put back in
    /// Dispose.
    /// </summary>
    private readonly DeploymentSettings deployment = DeploymentSettings.Current;
    private readonly List<string> opened = new();

    public void Dispose()
    {
        DeploymentSettings.Current = deployment;
        world.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Accepting_answers_true_and_the_back_key_false_and_both_close(bool accept)
    {
        using var presenter = Present();
        var view = presenter.View!;

        if (accept)
        {
            world.Tap(view.acceptBtn!);
        }
        else
        {
            view.Back();
        }
        world.Driver.Until("closed", () => view.IsClosed, 60);

        Assert.Equal(accept, presenter.Result);
        Assert.False(presenter.IsPresenting);
    }

    /// <summary>
    /// The page name is joined with one slash whether or not the maker's address ends in one. Plain
    /// http passes for the loopback address only; for another host nothing is sent.
    /// </summary>
    [Theory]
    [InlineData("https://maker.example.test/halvern/", "https://maker.example.test/halvern/privacy.html")]
    [InlineData("http://127.0.0.1/halvern", "http://127.0.0.1/halvern/privacy.html")]
    [InlineData("http://maker.example.test/halvern", null)]
    public void The_privacy_button_sends_the_page_out_only_over_https_or_on_this_machine_and_keeps_the_popup(string maker, string? sent)
    {
        DeploymentSettings.Current = new DeploymentSettings { MakerWebAddress = maker };
        using var presenter = Present();

        world.Tap(presenter.View!.privacyBtn!);

        Assert.Equal(sent is null ? [] : [sent], opened);
        Assert.True(presenter.View.IsOpened);
        Assert.False(presenter.Result);
    }

    private PrivacyPresenter Present()
    {
        var presenter = new PrivacyPresenter(world.Manager, address =>
        {
            opened.Add(address);
            return true;
        });
        presenter.Present();
        world.Driver.Until("opened", () => presenter.View is { IsOpened: true }, 120);
        // The extra frames let the layout settle, because a tap aims at the button's position on
        // screen.
        world.Host.Step(2);
        return presenter;
    }
}

using System.Globalization;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Answers the nickname panel for a run that plays itself: types a name, submits it, and
/// confirms it; a name already taken gets another number. With the server away it gives up
/// after a few tries, as a player would. It first leaves a person watching a few seconds to
/// type a name of their own, and stands back for good once they do.
/// </summary>
public sealed class AutoNickname : Component
{
    const int MaxTries = 5;
    const double GraceSeconds = 4;
    string? tried;
    int tries;
    double openedAt = -1;
    bool offerTaken;
    double offeredAt = -1;

    /// <summary>Still answering the panel; false once it has given up.</summary>
    public bool IsTrying => tries < MaxTries || (LeaderboardManager.instance is { } names && !names.submitButton.Interactable);

    protected override void OnFrame()
    {
        if (LeaderboardManager.instance is not { } names) return;
        if (!names.requestPlayerNamePanel.ActiveInHierarchy)
        {
            // The results offer the nickname: after a person watching has had a look at them, take
            // the offer, once; a person who then says Later keeps the results.
            if (!offerTaken && names.nicknameOffer is { } offer && offer.Owner.ActiveInHierarchy)
            {
                if (offeredAt < 0) offeredAt = Time.UnscaledTimeAsDouble;
                if (Time.UnscaledTimeAsDouble - offeredAt < GraceSeconds) return;
                offerTaken = true;
                offer.Click();
            }
            return;
        }
        if (openedAt < 0) openedAt = Time.UnscaledTimeAsDouble;
        var typed = names.playerNameValue.Text;
        if (typed.Length > 0 && typed != tried)
        {
            tries = MaxTries; // a person is typing: theirs is the name
            return;
        }
        if (Time.UnscaledTimeAsDouble - openedAt < GraceSeconds) return;
        if (names.confirmationWindow.ActiveSelf)
        {
            if (names.confirmButton.Interactable) names.confirmButton.Click();
            return;
        }
        if (!names.submitButton.Interactable) return;
        if ((tried is null || names.errorText.Text.Length > 0) && tries < MaxTries)
        {
            tries++;
            tried = "AutoRider" + Random.Shared.Next(1000, 10000).ToString(CultureInfo.InvariantCulture);
            names.playerNameValue.Text = tried;
            names.submitButton.Click();
        }
    }
}

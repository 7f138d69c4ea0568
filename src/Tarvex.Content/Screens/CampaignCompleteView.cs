using Tarvex.Engine;
using Tarvex.Enums;
using Tarvex.Gameplay;
using Tarvex.Sdk;
using Tarvex.Settings;
using Tarvex.System;

namespace Tarvex.Content.Screens;

/// <summary>Words for the campaign-complete card: how many levels were beaten, and that the next pass begins.</summary>
public sealed class CampaignCompleteView : Component
{
    internal Text text = null!;

    protected override void OnCreated() => UiFlow.For(World).On(RoundRecord.CampaignCompleteEvent, Fill, this);

    private void Fill()
    {
        var settings = LevelsSettings.Instance;
        // The win has already raised the saved level, so the pass read now is the one about to begin.
        text.SayCount("campaign.text", settings.Levels.Count, ("pass", settings.GetCurrentPass()));
        SoundSystem.Instance.PlayCue(SoundType.CampaignComplete);
    }
}

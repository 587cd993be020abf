using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>
/// Keeps a tutorial card from hiding what the child is looking at: it steps aside (invisible, and taps go
/// through it) while a song-book dialogue is open, so no card edge peeks out around it; while a song plays
/// or is being followed key by key, and while follow me's reward springs over the roll; and while a recording's time marker has reached the card, so the notes being drawn stay in sight. It
/// comes back as soon as none of these holds. A card that asks for a first recording also stays aside
/// while a loaded song is on the roll, which it would cover.
/// </summary>
public sealed class TutorialCardDodge : Behaviour
{
    /// <summary>The song book whose dialogues, roll and clock are watched; never called.</summary>
    public global::SongBook? song;

    /// <summary>The card whose left edge the recording's marker must not reach.</summary>
    public RectTransform? card;

    /// <summary>Shows and hides the card with its arrow.</summary>
    public CanvasGroup? group;

    /// <summary>True for a card that belongs to an empty roll: it steps aside while a song is loaded.</summary>
    public bool asideWhileSongLoaded;

    /// <summary>Room, in canvas units, kept between the marker and the card.</summary>
    public float margin = 96f;

    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>True while the card has stepped aside.</summary>
    public bool isAside => group is { alpha: 0f };

    protected override void LateUpdate()
    {
        if (group is null)
        {
            return;
        }
        var aside = ShouldStepAside();
        group.alpha = aside ? 0f : 1f;
        group.blocksRaycasts = !aside;
        group.interactable = !aside;
    }

    private bool ShouldStepAside()
    {
        if (song is null)
        {
            return false;
        }
        if (song.scrapDialogue is { activeSelf: true } || song.openDialogue is { activeInHierarchy: true })
        {
            return true;
        }
        if (asideWhileSongLoaded && song.CurrentLoadedFile != "None")
        {
            return true;
        }
        if (song.Following is { IsFinished: false } || song.followReward is { IsPlaying: true })
        {
            return true;
        }
        var roll = song.scrollScript;
        if (roll is null)
        {
            return false;
        }
        // The song clock runs for a take being recorded and for a take being played back.
        if (roll.IsPlaying || (song.SeqTimeUpdate && !song.isRecording))
        {
            return true;
        }
        if (!song.SeqTimeUpdate || roll.timeline is null || card is null)
        {
            return false;
        }
        roll.timeline.GetWorldCorners(_corners);
        var marker = _corners[2].X;
        card.GetWorldCorners(_corners);
        var scale = card.rect.width > 0f ? (_corners[2].X - _corners[0].X) / card.rect.width : 1f;
        return marker >= _corners[0].X - (margin * scale);
    }
}

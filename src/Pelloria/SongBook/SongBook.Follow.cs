using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Timing;
using Pelloria.Engine.UI;

public sealed partial class SongBook
{
    // How long the note about moved octaves stays up, and how quickly the roll glides to the next step.
    private const float FoldNoticeSeconds = 5f;
    private const float RollGlidePerSecond = 8f;

    public Toggle? followBtn;

    /// <summary>Said once, when a song to follow had notes beyond the keys.</summary>
    public SceneObject? foldNotice;

    public FollowReward? followReward;
    public AudioClip? rewardSound;

    [NotCopied]
    private FollowAlong? _follow;

    private float _followRollMs;
    private float _foldNoticeUntil;

    /// <summary>The song being followed note by note, or null outside follow me.</summary>
    public FollowAlong? Following => _follow;

    /// <summary>The follow toggle's handler: the next note's keys light and wait for the child, or that ends.</summary>
    public void ToggleFollow(bool toggle)
    {
        if (!toggle)
        {
            StopFollowing();
            return;
        }
        ToggleReset(false);
        var song = midiFileWriter is null ? null : FollowAlong.FromSequence(midiFileWriter);
        if (song is null || song.StepCount == 0)
        {
            // Nothing to follow: the button goes back rather than waiting for notes that never come.
            followBtn?.SetIsOnWithoutNotify(false);
            return;
        }
        _follow = song;
        // The reset above put every toggle back, this one too.
        followBtn?.SetIsOnWithoutNotify(true);
        _followRollMs = 0f;
        scrollScript?.UpdateCurrentTime(0f);
        Log.Info("Follow me: {0} steps{1}", song.StepCount, song.Folded ? ", moved by octaves onto the keys" : string.Empty);
        // The roll shows a loaded song's notes folded onto the keys already; the notice says why they moved.
        if (song.Folded && foldNotice is not null)
        {
            foldNotice.SetActive(true);
            _foldNoticeUntil = Time.unscaledTime + FoldNoticeSeconds;
        }
    }

    /// <summary>Ends follow me.</summary>
    private void StopFollowing()
    {
        _follow = null;
        foldNotice?.SetActive(false);
        followBtn?.SetIsOnWithoutNotify(false);
    }

    // A key went down: the song moves on when it completes the waiting step. The key has sounded already.
    private void FollowKey(int note)
    {
        if (_follow is null || isRecording || !_follow.Press(note) || !_follow.IsFinished)
        {
            return;
        }
        Log.Info("Follow me: played through");
        followBtn?.SetIsOnWithoutNotify(false);
        sfxAudio?.PlayOneShot(rewardSound);
        followReward?.Play();
    }

    // Once a frame: the roll glides to the waiting step, at the child's pace rather than the clock's.
    private void UpdateFollow()
    {
        if (foldNotice is not null && foldNotice.activeSelf && Time.unscaledTime >= _foldNoticeUntil)
        {
            foldNotice.SetActive(false);
        }
        if (_follow is null || scrollScript is null)
        {
            return;
        }
        var target = _follow.CurrentTimeMs;
        var step = MathF.Min(1f, Time.deltaTime * RollGlidePerSecond);
        _followRollMs += (target - _followRollMs) * step;
        if (MathF.Abs(target - _followRollMs) < 1f)
        {
            _followRollMs = target;
        }
        scrollScript.UpdateCurrentTime(_followRollMs);
    }
}

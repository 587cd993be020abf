using Pelloria.Engine.Audio;
using Pelloria.Engine.Diagnostics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.Storage;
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

    /// <summary>The card over the roll that says how the played-through song went.</summary>
    public SceneObject? rewardCard;
    public TextLabel? rewardWords;

    // Long enough for a parent to read the line aloud; the next follow or song puts it away sooner.
    private const float RewardWordsSeconds = 8f;
    private float _rewardWordsUntil;

    // A song played through in follow me keeps its star by its key in the preferences.
    private const string StarKeyPrefix = "FollowStar:";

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
        rewardCard?.SetActive(false);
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
        if (_songOnRoll.Length > 0 && !_takeChanged)
        {
            Preferences.SetInt(StarKeyPrefix + _songOnRoll, 1);
        }
        if (rewardWords is not null && rewardCard is not null)
        {
            rewardWords.text = RewardLine(_follow.RightFirstTime, _follow.KeyCount);
            rewardCard.SetActive(true);
            _rewardWordsUntil = Time.unscaledTime + RewardWordsSeconds;
        }
    }

    /// <summary>What the reward says of a song played through: the keys right first time, said kindly whatever their number.</summary>
    internal static string RewardLine(int rightFirstTime, int keys)
    {
        if (rightFirstTime >= keys)
        {
            return keys == 1 ? "You played it right first time!" : "You played all " + keys + " keys right first time!";
        }
        // Fewer than half right is still a whole song played: that is what is said.
        return rightFirstTime * 2 < keys
            ? "You played the whole song, all " + keys + " keys!"
            : "You played " + rightFirstTime + " of " + keys + " keys right first time!";
    }

    /// <summary>Whether the song of this list key was played through in follow me.</summary>
    internal static bool HasStar(string key) => Preferences.GetInt(StarKeyPrefix + key) == 1;

    private static void ForgetStar(string key) => Preferences.DeleteKey(StarKeyPrefix + key);

    // Once a frame: the roll glides to the waiting step, at the child's pace rather than the clock's.
    private void UpdateFollow()
    {
        if (foldNotice is not null && foldNotice.activeSelf && Time.unscaledTime >= _foldNoticeUntil)
        {
            foldNotice.SetActive(false);
        }
        if (rewardCard is not null && rewardCard.activeSelf && Time.unscaledTime >= _rewardWordsUntil)
        {
            rewardCard.SetActive(false);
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

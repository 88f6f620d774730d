using Squirmet.Platform.Randomness;
using Squirmet.Platform.Engine;

namespace Squirmet.Game;

/// <summary>
/// The three-star timer of the star builds. Each level has a par time: once the first swipe starts
/// the timer, the third star drains over a little more than the par time, then the second over the
/// rest; the first never drains. <see cref="Stop"/> tells how many stars were kept and praises the player.
/// </summary>
public class StarController : Component
{
    public SceneObject[] stars = [];
    public UiImage[] starImages = [];
    public ClipAnimation?[] starAnims = [];
    public UiText? successTxt;
    public int currentIndex = 2;
    public float levelTime;
    public readonly float[] durations = new float[3];
    public readonly float[] currentDurations = new float[3];
    public readonly float[] durationRates = [0f, 1.25f, 1.05f];
    /// <summary>The timer runs; the input handling sets it at the level's first swipe.</summary>
    public bool didStart;
    /// <summary>The second star has run out: nothing drains any more.</summary>
    public bool didFinish;
    public readonly List<string[]> successPhrases = new();
    // The praise is no game rule: its draw must not change which level comes next.
    private readonly SeededRandom _praiseRandom = new(0x57A25);

    protected override void Start()
    {
        if (successPhrases.Count > 0) return;
        successPhrases.Add(["OK", "NOT BAD", "SO, SO"]);
        successPhrases.Add(["GOOD", "FINE", "WELL", "NICE", "COOL", "GREAT"]);
        successPhrases.Add(["PERFECT", "WONDERFUL", "AWESOME", "FANTASTIC", "FABULOUS"]);
    }

    /// <summary>Prepares the timer for a level with a par time of <paramref name="time"/> seconds: all stars full, nothing draining.</summary>
    public void ResetWithTime(float time)
    {
        if (successTxt != null) successTxt.enabled = false;
        levelTime = time;
        didStart = false;
        didFinish = false;
        // The third star lasts 5 % longer than the par time, at most 2 seconds longer; the second the rest of 125 %, at least 2 seconds.
        durations[2] = Math.Clamp(durationRates[2] * time, time, time + 2f);
        durations[1] = MathF.Max(durationRates[1] * time - durations[2], 2f);
        currentDurations[1] = durations[1];
        currentDurations[2] = durations[2];
        for (int i = 0; i < starImages.Length; i++)
        {
            starImages[i].fillAmount = 1f;
            if (i < starAnims.Length && starAnims[i] is { } anim)
            {
                anim.Stop();
                anim.Rewind();
            }
            if (i < stars.Length) stars[i].localScale = System.Numerics.Vector3.One;
        }
        currentIndex = 2;
    }

    protected override void Update()
    {
        if (!didStart || didFinish) return;
        currentDurations[currentIndex] -= clock.deltaTime;
        float remaining = currentDurations[currentIndex];
        if (remaining > 0f)
        {
            SetFill(currentIndex, remaining / durations[currentIndex]);
            return;
        }
        // The overshoot of this frame is not carried over: the next star drains its full time from the next frame.
        SetFill(currentIndex, 0f);
        int emptied = currentIndex;
        currentIndex -= 1;
        if (emptied == 1) didFinish = true;
        if (emptied < starAnims.Length && starAnims[emptied] is { } anim) anim.Play();
    }

    /// <summary>Stops the timer, refills the star in play, shows a praise word that fits and returns the stars kept (1 to 3).</summary>
    public int Stop()
    {
        didStart = false;
        SetFill(currentIndex, 1f);
        if (successPhrases.Count == 0) Start();
        var words = successPhrases[currentIndex];
        if (successTxt != null)
        {
            string word = words[_praiseRandom.Range(0, words.Length)];
            LocalizedText.ApplyFont(successTxt);
            successTxt.text = LocalizedText.Get("Praise." + word, word) + "!";
            successTxt.enabled = true;
        }
        return currentIndex + 1;
    }

    private void SetFill(int index, float fraction)
    {
        if (index >= 0 && index < starImages.Length) starImages[index].fillAmount = fraction;
    }
}

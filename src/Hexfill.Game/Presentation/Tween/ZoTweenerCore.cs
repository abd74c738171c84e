using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Tween;

/// <summary>
/// What every tween shares: the deferred start at the end of the creation frame, the delay, the
/// per-frame step, passes and loops, pause and resume, and the removal at the end of the frame in
/// which it completes. Kinds only say how a value is computed, written and swapped.
/// </summary>
public abstract class ZoTweenerCore : MonoBehaviour
{
    // Immutable, so one straight line serves every tween.
    private static readonly AnimationCurve StraightLine = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    // Cached once per tween so the scheduling calls never allocate.
    private readonly Action playAfterSkipFrame;
    private readonly Action playAfterDelay;
    private readonly Action destroyThis;

    public float delay;
    public int loopCount;
    public Ease easeType = Ease.EaseIn;
    public AnimationCurve? animationCurve;
    public LoopType loopType = LoopType.PingPong;
    public Action? OnCompleteDeletegate;
    public Action<int>? OnLoopCompleteDelegate;
    public bool isPlaying;
    public bool isPaused;
    public float elapsedTime;
    public float duration = 1f;
    public int elapsedLoop;
    public AnimationCurve linearAnimationCurve = StraightLine;
    public AnimationType animationType = AnimationType.AnchorX;

    // Whether the tween goes back to the pool when it is removed (see ZoTweenSetters.Recycle).
    internal bool recycle;

    protected ZoTweenerCore()
    {
        playAfterSkipFrame = PlayAfterSkipFrame;
        playAfterDelay = PlayAfterDelay;
        destroyThis = DestroyThis;
    }

    /// <summary>Puts a pooled tween back to the state a new one has; the factory sets the rest.</summary>
    internal void ResetForReuse()
    {
        delay = 0f;
        loopCount = 0;
        easeType = Ease.EaseIn;
        animationCurve = null;
        loopType = LoopType.PingPong;
        OnCompleteDeletegate = null;
        OnLoopCompleteDelegate = null;
        isPlaying = false;
        isPaused = false;
        elapsedTime = 0f;
        duration = 1f;
        elapsedLoop = 0;
        linearAnimationCurve = StraightLine;
        animationType = AnimationType.AnchorX;
        isStopped = false;
        recycle = false;
    }

    /// <summary>Starts playing at the end of this frame, so setters chained after the factory still count.</summary>
    public void Play() => gameObject.world.RunAtEndOfFrame(playAfterSkipFrame);

    public void Pause() => isPaused = true;

    /// <summary>Whether the tween was stopped before it completed; it writes nothing more.</summary>
    public bool isStopped { get; private set; }

    /// <summary>
    /// Ends the tween where it stands, without its completion callback: it writes no further value and
    /// is removed at the end of the frame.
    /// </summary>
    public void Stop()
    {
        if (isStopped || !IsAlive)
        {
            return;
        }

        isStopped = true;
        isPlaying = false;
        CancelInvoke(playAfterDelay);
        Destroy(this);
    }

    public void Resume() => isPaused = false;

    /// <summary>Eased progress of a pass at <paramref name="time"/> seconds into it.</summary>
    public float GetLerpT(float time)
    {
        var p = duration == 0f ? 1f : Math.Min(duration, time) / duration;
        return easeType switch
        {
            Ease.Linear => linearAnimationCurve.Evaluate(p),
            Ease.EaseIn => ZoTweenUtility.EaseIn(p),
            Ease.EaseOut => ZoTweenUtility.EaseOut(p),
            Ease.Custom => animationCurve?.Evaluate(p) ?? p,
            _ => p,
        };
    }

    /// <summary>Computes the value at <paramref name="time"/> into the pass and writes it to the target.</summary>
    public abstract void UpdateAnimation(float time);

    /// <summary>Exchanges the start and end values for the way back of a ping-pong.</summary>
    protected abstract void SwapEndValues();

    /// <summary>Stores the loop settings; a kind may read the count differently.</summary>
    internal virtual void StoreLoop(int count, LoopType type)
    {
        loopCount = count;
        loopType = type;
    }

    /// <summary>from + (to − from) × t, landing exactly on <paramref name="to"/> at t = 1.</summary>
    protected static float Lerp(float from, float to, float t) => t == 1f ? to : from + ((to - from) * t);

    protected override void Update()
    {
        if (!isPlaying || isPaused || isStopped)
        {
            return;
        }

        elapsedTime += Time.deltaTime;
        UpdateAnimation(elapsedTime);
        if (elapsedTime < duration)
        {
            return;
        }

        isPlaying = false;
        elapsedLoop++;
        if (loopCount >= 0 && (loopCount < 2 || elapsedLoop >= loopCount))
        {
            OnCompleteDeletegate?.Invoke();
            gameObject.world.RunAtEndOfFrame(destroyThis);
            return;
        }

        if (loopType == LoopType.PingPong)
        {
            SwapEndValues();

            // A loop of a ping-pong is the way there and back.
            if (elapsedLoop % 2 == 0)
            {
                OnLoopCompleteDelegate?.Invoke(elapsedLoop / 2);
            }
        }
        else
        {
            OnLoopCompleteDelegate?.Invoke(elapsedLoop);
        }

        isPlaying = true;

        // The overshoot of the last frame is dropped: every pass starts from its start value.
        elapsedTime = 0f;
    }

    protected override void OnDestroy()
    {
        if (!recycle)
        {
            return;
        }

        // Nothing of this run may reach the next one: no pending delay, no callbacks holding their targets.
        CancelInvoke();
        OnCompleteDeletegate = null;
        OnLoopCompleteDelegate = null;
        ZoTweenPool.Return(this, world);
    }

    protected override void OnMessage(string message)
    {
        if (message == "Pause")
        {
            Pause();
        }
        else if (message == "Resume")
        {
            Resume();
        }
    }

    private void PlayAfterSkipFrame()
    {
        if (!IsAlive || isStopped)
        {
            return;
        }

        if (delay > 0f)
        {
            Invoke(playAfterDelay, delay);
        }
        else
        {
            isPlaying = true;
        }
    }

    private void PlayAfterDelay() => isPlaying = !isStopped;

    // Runs at the end of the completion frame; the engine then removes the component in that same frame.
    private void DestroyThis()
    {
        if (IsAlive)
        {
            Destroy(this);
        }
    }
}

namespace Quenzel.Platform;

/// <summary>The store's answer codes for the review flow.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ErrorRequestingFlow = 1,
    ErrorLaunchingFlow = 2,
    ErrorStoreNotFound = 3,
}

/// <summary>The store's ticket for one review flow, obtained by a request and used to launch it.</summary>
public sealed class PlayReviewInfo
{
    internal PlayReviewInfo(int number) => Number = number;

    internal int Number { get; }
}

/// <summary>An asynchronous step of the review flow: it ends once, with an error code and perhaps a result.</summary>
public sealed class ReviewOperation<T> where T : class
{
    private readonly Lock gate = new();
    private Action<ReviewOperation<T>>? completed;

    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public T? Result { get; private set; }

    /// <summary>Called once when the operation ends; a handler added afterwards is called at once.</summary>
    public event Action<ReviewOperation<T>> Completed
    {
        add
        {
            lock (gate)
            {
                if (!IsDone)
                {
                    completed += value;
                    return;
                }
            }
            value(this);
        }
        remove
        {
            lock (gate) completed -= value;
        }
    }

    internal void Complete(ReviewErrorCode error, T? result)
    {
        Action<ReviewOperation<T>>? handlers;
        lock (gate)
        {
            if (IsDone)
                return;
            (IsDone, Error, Result) = (true, error, result);
            handlers = completed;
            completed = null;
        }
        handlers?.Invoke(this);
    }
}

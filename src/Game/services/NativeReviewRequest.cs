namespace SunnyParcels.Game;

/// <summary>The platform's review prompt. This platform has none: the game manager's own rating flow is what the player sees.</summary>
public static class NativeReviewRequest
{
    public static void RequestReview() { }
}

namespace SunnyParcels.Game.Tests;

/// <summary>A bare mini-game for the framework's tests: a fixed sentence, a settable progress and completion.</summary>
public class TestMiniGame : MiniGame
{
    public string Sentence = "Test game";
    public float Shown;
    public int Ends;

    public override string MiniGameSentence => Sentence;

    public override float Progress => Shown;

    public void Complete() => _completed = true;

    public override void EndMiniGame()
    {
        // No guard of its own: the base's once-only end is what is tested.
        bool ended = HasEnded;
        base.EndMiniGame();
        if (!ended && HasEnded) Ends++;
    }
}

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
        if (HasEnded) return;
        base.EndMiniGame();
        if (HasEnded) Ends++;
    }
}

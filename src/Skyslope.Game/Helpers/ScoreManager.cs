namespace Skyslope.Game;

/// <summary>The scene's score keeper; for now it only holds the interface controller that a score display would use.</summary>
public sealed class ScoreManager : SingletonMB<ScoreManager>
{
    UIController? _uiController;

    internal UIController? UIController => _uiController;

    protected override void Awake()
    {
        base.Awake();
        _uiController = UIController.Instance;
    }
}

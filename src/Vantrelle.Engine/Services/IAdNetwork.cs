namespace Vantrelle.Engine.Services;

/// <summary>The ads network: initialise, then load ads by unit id. Answers arrive on the main loop.</summary>
public interface IAdNetwork
{
    void Initialize(Action onComplete);
    /// <summary>Loads one ad; the answer is the ad, or no ad and the error's text.</summary>
    void Load(AdFormat format, string unitId, Action<IAd?, string?> onLoaded);
}

using Wyrmshot.Engine;

namespace Wyrmshot.Game.Ads;

// The one advertising component of the program run; the full component comes with the advertising code.
public class AdsDemoScript : GameBehaviour
{
    /// <summary>The single instance, kept across scene loads; null until a scene holding one has started.</summary>
    public static AdsDemoScript? instance;

    /// <summary>Asks for an interstitial advertisement (shown when one is loaded, else a new load is requested).</summary>
    public virtual void showAds() { }

    [ResetStatics]
    static void ResetStatics() { instance = null; }
}

using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Adverts;

/// <summary>
/// One rewarded flow (bonus money, a grid vehicle, the fill box). Buttons and events call <see cref="Show"/> from scene
/// data; the outcome comes back through <see cref="onRewarded"/> (the advert ran its course) or
/// <see cref="onClosedEarly"/> (the player closed it), which scene data connects to what the flow grants.
/// </summary>
public sealed class RewardedAdvertPlacement : Component
{
    /// <summary>The service that plays the advert; empty: the first one found in the loaded scenes.</summary>
    public RewardedAdvertService? service;

    public InspectorEvent onRewarded = new();

    public InspectorEvent onClosedEarly = new();

    /// <summary>The service this placement would use now, or null when there is none.</summary>
    public RewardedAdvertService? Service
    {
        get
        {
            // The service usually lives in another scene than the placement, so scene data often cannot reference it.
            if (!service) service = FindFirstObjectOfType<RewardedAdvertService>();
            return service ? service : null;
        }
    }

    /// <summary>Asks the service for an advert; ignored while one is already showing.</summary>
    public void Show()
    {
        var s = Service;
        if (s == null)
        {
            Log.Warning($"{Name}: no rewarded advert service is loaded");
            return;
        }
        s.Show(this);
    }
}

using Sneakpaw.Game.Mechanisms.Portals;

namespace Sneakpaw.Game.Onboarding;

/// <summary>Fires its step when a bullet passes the watched portal.</summary>
public sealed class OB_BulletPortal : Behaviour
{
    public OnboaringStepActivator? _obStep;
    public BulletPortalEnter? _portal;

    protected override void Awake()
    {
        if (_portal != null) _portal.Event_OnBulletEnter += OnBulletEnter;
    }

    public void OnBulletEnter(BulletPortalEnter portal) => _obStep?.TryActivateIt();
}

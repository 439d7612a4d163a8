using System.Numerics;
using Soakworks.Engine.Core;
using Soakworks.Game.Characters.Customers;

namespace Soakworks.Game.Facilities.Kinds;

/// <summary>A karaoke screen with speakers and a microphone on its stand: the customer sings into the
/// microphone while the screen plays; a fresh microphone lies there when the song ends.</summary>
public sealed class KaraokeMachine : Facility
{
    /// <summary>The angle the microphone is held at.</summary>
    public static readonly Vector3 MicrophoneAngle = new(-35f, 0f, 0f);

    /// <summary>Where the microphone lies.</summary>
    public GameObject? microphonePoint;

    /// <summary>The microphone lying there now (none while a customer holds it).</summary>
    public GameObject? microphone;

    /// <summary>Shown while a customer sings.</summary>
    public GameObject? usingObj;

    protected override void OnStart()
    {
        base.OnStart();
        GenerateMicrophone();
        KindLooks.Show(usingObj, false);
    }

    public override void CustomerUse(Customer customer)
    {
        base.CustomerUse(customer);
        customer.OnKaraoke();
        if (!HasMicrophoneOnStand()) GenerateMicrophone();
        if (microphone != null)
        {
            var mic = microphone;
            microphone = null;
            customer.TakeHandheldObj(mic, MicrophoneAngle);
        }
        KindLooks.Show(usingObj, true);
    }

    public override void CustomerStop(Customer customer)
    {
        if (!customerList.Contains(customer)) return;
        base.CustomerStop(customer);
        customer.ClearHandheldObj();
        GenerateMicrophone();
        KindLooks.Show(usingObj, false);
    }

    /// <summary>Lays a microphone on <see cref="microphonePoint"/> unless one lies there already.</summary>
    public void GenerateMicrophone()
    {
        if (HasMicrophoneOnStand() || microphonePoint == null) return;
        var template = FacilityManager.Instance?.microphoneTemplate;
        if (template == null) return;
        microphone = HandheldPool.Take(template, microphonePoint.transform);
    }

    private bool HasMicrophoneOnStand() =>
        microphone != null && !microphone.destroyed && microphonePoint != null && microphone.transform.parent == microphonePoint.transform;
}

using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Hazards;

/// <summary>
/// A course prop that can fire: once <see cref="Cannon.instaInterval"/> seconds have gathered it copies the
/// ball template at the muzzle (top level, no rotation), scales and activates the copy and launches it
/// with the cannon's force, once. The clock starts again from zero after each shot, so the real period is
/// the interval rounded up to whole frames. Shots are reused once destroyed, and a few are made ready when the
/// prop starts, so firing makes no new objects.
/// </summary>
public sealed class Prop : Behaviour
{
    public bool isCannon;
    public Cannon myCannon = new();

    /// <summary>
    /// Shots (copies and their bodies) made ready per firing prop when play starts, for the shots in flight before
    /// the first ones are gone: twice what a 32-bot fruit drop needed (two per tree; one was too few).
    /// </summary>
    private const int ShotsReady = 4;

    private float timer;
    private bool _warnedIncomplete;

    protected override void Start()
    {
        // Ready-made shots take their ids when they are fired, so firing order and ids are as without them.
        if (isCannon && myCannon?.ball is { } template && template.GetComponent<Rigidbody>() != null)
        {
            template.KeepCopiesReady(ShotsReady);
            Physics.KeepBodiesReady(ShotsReady);
        }
    }

    protected override void Update()
    {
        if (!isCannon)
        {
            return;
        }

        timer += Time.DeltaTime;
        Cannon? cannon = myCannon;
        if (timer >= (cannon?.instaInterval ?? 0f))
        {
            Fire(cannon);
        }
    }

    private void Fire(Cannon? cannon)
    {
        GameObject? template = cannon?.ball;
        Transform? muzzle = cannon?.instaTransform;
        if (cannon == null || template == null || muzzle == null || template.GetComponent<Rigidbody>() == null)
        {
            if (!_warnedIncomplete)
            {
                _warnedIncomplete = true;
                Debug.LogWarning($"Cannon '{Name}' needs a ball template with a Rigidbody and a muzzle; it does not fire.");
            }

            return;
        }

        // Nothing keeps a shot once a destroy wall has taken it, so destroyed shots come back as new ones.
        template.ReuseCopies = true;
        GameObject shot = Instantiate(template, muzzle.Position, Quaternion.Identity);
        float s = cannon.size;
        shot.Transform.LocalScale = new Vector3(s, s, s);
        shot.SetActive(true);
        shot.GetComponent<Rigidbody>()!.AddForce(cannon.force, ForceMode.Force);
        timer = 0f;
    }
}

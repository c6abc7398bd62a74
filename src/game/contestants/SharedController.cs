using System.Collections;
using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Hazards;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Contestants;

/// <summary>
/// The contestant base of the player and the bots: mode flags, the tag, the skin, the re-freeze after a
/// stumble, tag steals and stuns on contact, the spinning obstacles' pull, and falling off or finishing.
/// </summary>
public class SharedController : Behaviour
{
    public GameObject? skinObj;
    public GameObject? faceObj;
    public AudioClip? jumpSFX;
    public bool isMultiTag;
    public bool isSingleTag;
    public bool isMemoryFloor;
    public bool isMemoryDoor;
    public bool isObstacleCourse;
    public bool isSpinningJump;
    public bool isFruitDrop;
    public bool hasTag;
    public int childTagObjOrder;
    public GameObject? tagObj;
    protected float collisionForce;
    protected internal bool stunned;
    protected Rigidbody? myRb;
    protected float stumbleTimer;
    protected float stumbleLimit;
    protected GameManager? manager;
    public AudioSource? myAudio;

    /// <summary>The point a contestant falling off the obstacle course is put back at.</summary>
    public static readonly Vector3 ObstacleCourseStart = new(-75f, 2f, 7f);

    private bool TagMode => isMultiTag || isSingleTag;

    /// <summary>The skin drawn for this bot while it waited for the countdown (−1: none yet).</summary>
    internal int CountdownSkin { get; set; } = -1;

    protected override void Start()
    {
        myRb = GetComponent<Rigidbody>();
        manager = GameManager.instance;
        myAudio = GetComponent<AudioSource>();
        if (myAudio != null)
        {
            myAudio.Clip = jumpSFX;
        }

        Debug.Log("Contestant set up: " + Name);
        if (TagMode && childTagObjOrder >= 0 && childTagObjOrder < Transform.ChildCount)
        {
            tagObj = Transform.GetChild(childTagObjOrder).GameObject;
            tagObj.SetActive(hasTag);
        }

        LoadSkin();
    }

    /// <summary>Dresses the contestant: the stored skin for the player, a random one for a bot.</summary>
    public void LoadSkin()
    {
        int index;
        SkinsManager? skins = manager?.allSkins;
        if (CompareTag("Player"))
        {
            index = PlayerPrefs.GetInt("PlayerSkin", 0);
            Debug.Log("MY OUTFIT: " + index);
        }
        else
        {
            // A bot dressed for the countdown keeps that draw, so it does not change clothes at the start.
            index = CountdownSkin >= 0 ? CountdownSkin : Random.Range(0, skins?.materials.Count ?? 0);
        }

        if (skins == null || index < 0 || index >= skins.materials.Count)
        {
            return;
        }

        MeshRenderer? body = skinObj?.GetComponent<MeshRenderer>();
        if (body != null)
        {
            body.Material = skins.materials[index];
        }

        SpriteRenderer? face = faceObj?.GetComponent<SpriteRenderer>();
        if (face != null && index < skins.faces.Count)
        {
            face.Sprite = skins.faces[index];
        }
    }

    protected override void FixedUpdate()
    {
        float d = Vector3.Dot(Transform.Up, -Vector3.UnitY);
        if (d > -1f)
        {
            stumbleTimer += Time.FixedDeltaTime;
            if (stumbleTimer >= 3f)
            {
                stumbleTimer = 0f;
                if (myRb != null)
                {
                    myRb.FreezeRotation = true;
                }
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        collisionForce = collision.Impulse.Length() / Time.FixedDeltaTime;
        if (collisionForce > 100f && myRb != null)
        {
            myRb.FreezeRotation = false;
        }

        GameObject other = collision.GameObject;
        if (TagMode)
        {
            if (other.CompareTag("Player") || other.CompareTag("AIAction"))
            {
                SharedController? rival = other.GetComponent<SharedController>();
                if (rival != null && rival.hasTag && !hasTag && !stunned)
                {
                    Steal(rival);
                }
            }
        }
        else if (isSpinningJump)
        {
            Transform? parent = other.Transform.Parent;
            if (parent != null && parent.GameObject.GetComponent<Obstacle>() != null && myRb != null && collision.ContactCount > 0)
            {
                Vector3 toContact = collision.GetContact(0).Point - Transform.Position;
                if (toContact.LengthSquared() > 1e-12f)
                {
                    myRb.AddForce(Vector3.Normalize(toContact) * 30000f, ForceMode.Force);
                }
            }
        }
    }

    private void Steal(SharedController rival)
    {
        List<Transform>? holders = manager?.aiTag;
        if (holders != null)
        {
            holders.Remove(rival.Transform);
            if (!holders.Contains(Transform))
            {
                holders.Add(Transform);
            }
        }

        rival.hasTag = false;
        hasTag = true;
        rival.StunFor(2f);
        tagObj?.SetActive(true);
        rival.tagObj?.SetActive(false);
        if (CompareTag("AIAction"))
        {
            OnStoleTag();
        }
    }

    /// <summary>What a contestant does right after it took a tag; bots head somewhere new.</summary>
    protected virtual void OnStoleTag()
    {
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The flag goes in as text: a bool has no span formatter, so the handler would box it.
        Debug.Log($"Trigger: {other.Tag} on {Tag}, memory floor {(isMemoryFloor ? "True" : "False")}");
        if (other.CompareTag("OffGround"))
        {
            if (isMemoryFloor)
            {
                Out();
            }
            else if (isObstacleCourse)
            {
                if (myRb != null)
                {
                    myRb.Velocity = Vector3.Zero;
                }

                Transform.Position = ObstacleCourseStart;
            }
            else if (isSpinningJump || isFruitDrop)
            {
                Out();
            }
        }
        else if (other.CompareTag("FinishLine") && CompareTag("Player"))
        {
            manager?.GameDone(true);
        }
    }

    private void Out()
    {
        if (CompareTag("Player"))
        {
            GameManager.instance?.GameDone(false);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>The timed stun: controls off and velocity zeroed, then controls back after the wait.</summary>
    public IEnumerator Stun(float waitTime)
    {
        stunned = true;
        ContestantControls.EnableMovement(GameObject, false);
        if (myRb != null)
        {
            myRb.Velocity = Vector3.Zero;
        }

        yield return new WaitForSeconds(waitTime);
        stunned = false;
        ContestantControls.EnableMovement(GameObject, true);
    }

    /// <summary>Stuns this contestant for two seconds.</summary>
    public void StunObject() => StunFor(2f);

    private static readonly Action<Behaviour> _endStun = static b => ((SharedController)b).EndStun();

    /// <summary>
    /// <see cref="Stun"/>'s steps on a reused engine timer instead of a new sequence each time (a steal happens
    /// many times a match): the same start, the same wait and the same end, and nothing when inactive.
    /// </summary>
    private void StunFor(float waitTime)
    {
        if (!StartTimer(waitTime, _endStun))
        {
            return;
        }

        stunned = true;
        ContestantControls.EnableMovement(GameObject, false);
        if (myRb != null)
        {
            myRb.Velocity = Vector3.Zero;
        }
    }

    private void EndStun()
    {
        stunned = false;
        ContestantControls.EnableMovement(GameObject, true);
    }
}

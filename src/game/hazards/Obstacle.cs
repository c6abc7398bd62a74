using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Hazards;

/// <summary>
/// A course hazard; its kind flags say what it does. Every frame a touched falling tile counts down and
/// vanishes, then a hammer turns and a rotator turns (fixed amounts per frame, so their speed follows the
/// frame rate). A falling tile is set off by the first solid contact of any kind. Trigger entries go to the
/// first rule that matches: a finish line does nothing, a destroy wall removes balls, and a closed door
/// starts carving its footprint out of the navigation mesh when a contestant enters it.
/// Contestants and bots treat any collider whose parent carries one of these as part of a hazard, so the
/// turning kinds keep their colliders on child objects.
/// </summary>
public sealed class Obstacle : Behaviour
{
    public bool rotate;
    public bool isFallingTile;
    public bool isDestroyWall;
    public bool isBall;
    public bool isFinishLine;
    public bool isSmashDoor;
    public bool isHammer;
    public Vector3 rotationValue;
    public float waitTime;
    public Material? changeMat;
    public bool isOpen;
    public Vector3 rotationSpeed;

    // Swing limits are carried for the course data; hammers turn without limit.
    public bool clampHammerRo;
    public Vector3[]? hammerClamp;

    private bool hasEntered;
    private float timer;

    private bool _warnedNoRenderer;
    private bool _warnedNoNavObstacle;

    protected override void Update()
    {
        if (isFallingTile && hasEntered)
        {
            timer += Time.DeltaTime;
            if (timer > waitTime)
            {
                GameObject.SetActive(false);
            }
        }

        if (isHammer)
        {
            Transform.Rotate(rotationSpeed, Space.Self);
        }

        if (rotate)
        {
            Transform.Rotate(rotationValue, Space.Self);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Touched();

    protected override void OnTriggerEnter(Collider other) => Entered(other);

    /// <summary>The collision rule: the first solid contact marks a falling tile and starts its countdown.</summary>
    internal void Touched()
    {
        if (!isFallingTile || hasEntered)
        {
            return;
        }

        MeshRenderer? look = GetComponent<MeshRenderer>();
        if (look == null)
        {
            if (!_warnedNoRenderer)
            {
                _warnedNoRenderer = true;
                Debug.LogWarning($"Falling tile '{Name}' has no MeshRenderer; its contact is ignored.");
            }

            return;
        }

        look.Material = changeMat;
        hasEntered = true;
    }

    /// <summary>The trigger rules, first match only: finish line, destroy wall, door.</summary>
    internal void Entered(Collider other)
    {
        if (isFinishLine)
        {
            // The contestant that crosses it reports the finish itself.
            return;
        }

        if (isDestroyWall)
        {
            GameObject entering = other.GameObject;
            Obstacle? ball = entering.GetComponent<Obstacle>();
            if (ball != null && ball.isBall)
            {
                GameObject.Destroy(entering);
            }

            return;
        }

        if (!IsActiveAndEnabled || isOpen || !(other.CompareTag("Player") || other.CompareTag("AIAction")))
        {
            return;
        }

        NavMeshObstacle? footprint = GetComponent<NavMeshObstacle>();
        if (footprint == null)
        {
            if (!_warnedNoNavObstacle)
            {
                _warnedNoNavObstacle = true;
                Debug.LogWarning($"Door '{Name}' has no NavMeshObstacle; it cannot block the bots' paths.");
            }

            return;
        }

        footprint.Carving = true;
    }
}

using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Cameras;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>Shows one of several camera objects at a time; Tab or the button moves on to the next.</summary>
public sealed class CameraSwitch : Behaviour
{
    public List<GameObject> views = new();
    public Button? button;

    private readonly Action _next;
    private int _current;

    public CameraSwitch()
    {
        _next = Next;
    }

    /// <summary>Index of the view showing.</summary>
    public int Current => _current;

    protected override void Start()
    {
        button?.OnClick.AddListener(_next);
        Show(0);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            Next();
        }
    }

    public void Next() => Show(views.Count == 0 ? 0 : (_current + 1) % views.Count);

    private void Show(int index)
    {
        _current = index;
        for (int i = 0; i < views.Count; i++)
        {
            views[i].SetActive(i == index);
        }

        // The flycam keeps the cursor while it shows (its own start locks it only the first time); other views free it.
        ExtendedFlycam? fly = views.Count > 0 ? views[index].GetComponent<ExtendedFlycam>() : null;
        bool locked = fly != null && fly.lockCursor;
        Input.CursorLocked = locked;
        Input.CursorVisible = !locked;
    }
}

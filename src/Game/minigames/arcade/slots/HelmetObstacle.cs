using System.Collections;

namespace Orvane;

/// <summary>One falling tool of the helmet crossing, shown frame by frame from the top down onto its slot.</summary>
public class HelmetObstacle : OVBehaviour
{
    /// <summary>The drop frames from the top down.</summary>
    public List<SceneObject?> objectList = new();

    /// <summary>The frame shown now.</summary>
    public int _dropIndex;
    [NonSerialized] public float _fallSpeed;
    [NonSerialized] private Routine? dropRoutine;

    /// <summary>The worker slot the tool lands on.</summary>
    public int ID;

    /// <summary>A warning marker the overlay shows and scales.</summary>
    public Transform? warning;
    [NonSerialized] public HelmetCharacter? _helmetCharacter;

    /// <summary>How far down its frames the tool is, 0 for a tool without frames.</summary>
    public float DropProgress => objectList.Count == 0 ? 0f : _dropIndex / (float)objectList.Count;

    public void SetDrop(float fallSpeed, HelmetCharacter helm)
    {
        _dropIndex = 0;
        _fallSpeed = fallSpeed > 0f ? fallSpeed : HelmetCharacter.DropFrameSeconds;
        _helmetCharacter = helm;
        if (helm && helm.presentation) helm.presentation!.Register(this);
        dropRoutine = StartRoutine(ObjectDropCoroutine());
    }

    public IEnumerator ObjectDropCoroutine()
    {
        var wait = new WaitForSeconds(_fallSpeed);
        while (_dropIndex < objectList.Count)
        {
            var frame = objectList[_dropIndex];
            if (frame) frame!.SetActive(true);
            yield return wait;
            if (frame) frame!.SetActive(false);
            _dropIndex++;
        }
        dropRoutine = null;
        CheckCharacter();
    }

    public void CheckCharacter()
    {
        var owner = _helmetCharacter;
        if (owner && owner!.index == ID) owner.OnDie();
        Destroy(sceneObject);
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        var owner = _helmetCharacter;
        if (owner && owner!.presentation) owner.presentation!.Unregister(this);
    }
}

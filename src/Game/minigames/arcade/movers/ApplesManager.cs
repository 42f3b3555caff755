namespace Orvane;

/// <summary>The snake's apples (its children): two drawn at random come up at the start and after every apple eaten.</summary>
public class ApplesManager : OVBehaviour
{
    public override void Awake()
    {
        base.Awake();
        ShowTwo();
    }

    public void EatApple() => ShowTwo();

    private void ShowTwo()
    {
        int n = transform.childCount;
        if (n == 0) return;
        for (int k = 0; k < 2; k++) transform.GetChild(Random.Range(0, n)).sceneObject.SetActive(true);
    }
}

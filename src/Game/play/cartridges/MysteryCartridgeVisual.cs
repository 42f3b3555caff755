using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Makes a cartridge copy of the draw look like a cartridge the player does not own yet: the generic model in
/// fixed colours with a question-mark label. Revealing it turns it into the real cartridge; any mystery copy
/// still there when the duel stops drawing removes itself.
/// </summary>
public class MysteryCartridgeVisual : OVBehaviour
{
    public const string TextureName = "Mystery cartridge texture";
    public const int LabelSize = 256;

    public static readonly Color Violet = new(0.16f, 0.11f, 0.29f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.26f, 1f);
    public static readonly Color PaleYellow = new(1f, 0.9f, 0.37f, 1f);
    public static readonly Color Shell = new(1f, 0.76f, 0.12f, 1f);
    public static readonly Color Detail = new(0.38f, 0.43f, 0.53f, 1f);

    /// <summary>The question mark, 7 columns by 10 rows, top row first.</summary>
    public static readonly string[] Glyph =
        ["0111110", "1100011", "0000011", "0000110", "0001100", "0011000", "0011000", "0000000", "0011000", "0011000"];

    /// <summary>The question-mark label shared by every mystery copy.</summary>
    public static Sprite? questionLabel;

    [NonSerialized] public readonly List<Material> ownedMaterials = new();
    [NonSerialized] public CartridgeDuel? duel;

    /// <summary>The cartridge's label: the first sprite renderer in its hierarchy.</summary>
    public static SpriteRenderer? LabelOf(SceneObject cartridge) => cartridge.GetComponentInChildren<SpriteRenderer>(true);

    /// <summary>The cartridge's body: its mesh renderer, else the first in its hierarchy.</summary>
    public static MeshRenderer? BodyOf(SceneObject cartridge) =>
        cartridge.GetComponent<MeshRenderer>() ?? cartridge.GetComponentInChildren<MeshRenderer>(true);

    public override void OnEnable() => duel = SceneObject.FindFirstObjectOfType<CartridgeDuel>();

    public override void LateUpdate()
    {
        if (!duel || !duel!.Drawing) Destroy(sceneObject);
    }

    public override void OnDestroy()
    {
        foreach (var m in ownedMaterials)
            if (m) Destroy(m);
        ownedMaterials.Clear();
        base.OnDestroy();
    }

    /// <summary>Dresses the copy: the question label, a gold shell and grey details.</summary>
    public virtual void Initialize()
    {
        EnsureSprites();
        var label = LabelOf(sceneObject);
        if (label)
        {
            // The label keeps its size: its scale makes up for the new sprite's size.
            var old = label!.sprite;
            var question = questionLabel!;
            label.sprite = question;
            if (old && old!.size.X > 0f && old.size.Y > 0f)
            {
                var s = label.transform.localScale;
                label.transform.localScale = new Vector3(s.X * old.size.X / question.size.X, s.Y * old.size.Y / question.size.Y, s.Z);
            }
        }
        var body = BodyOf(sceneObject);
        if (!body) return;
        var shared = body!.sharedMaterials;
        var mine = new Material?[shared.Length];
        for (int i = 0; i < shared.Length; i++)
        {
            if (shared[i] is not { } s) continue;
            var m = new Material(s) { name = s.name + " (mystery)" };
            var c = i == 1 ? Detail : Shell;
            if (m.HasProperty("_Color")) m.SetColor("_Color", c);
            if (m.HasProperty("_BaseColor")) m.SetColor("_BaseColor", c);
            ownedMaterials.Add(m);
            mine[i] = m;
        }
        body.sharedMaterials = mine;
    }

    /// <summary>Turns the copy into <paramref name="template"/>'s cartridge and removes this component.</summary>
    public void Reveal(SceneObject? template)
    {
        enabled = false;
        if (template)
        {
            var body = BodyOf(sceneObject);
            var real = BodyOf(template!);
            var filter = sceneObject.GetComponent<MeshFilter>();
            var realFilter = template!.GetComponent<MeshFilter>();
            if (filter && realFilter) filter!.sharedMesh = realFilter!.sharedMesh;
            if (body && real) body!.sharedMaterials = real!.sharedMaterials;
            var label = LabelOf(sceneObject);
            var realLabel = LabelOf(template);
            if (label && realLabel)
            {
                label!.sprite = realLabel!.sprite;
                label.sharedMaterial = realLabel.sharedMaterial;
                label.color = realLabel.color;
                label.transform.localPosition = realLabel.transform.localPosition;
                label.transform.localRotation = realLabel.transform.localRotation;
                label.transform.localScale = realLabel.transform.localScale;
            }
            sceneObject.name = template.name;
        }
        Destroy(this);
    }

    /// <summary>Paints the question-mark label once.</summary>
    public static void EnsureSprites()
    {
        if (questionLabel && questionLabel!.texture && questionLabel.texture.IsAlive) return;
        questionLabel = MakeSprite(PaintQuestion(), LabelSize, 50f, FilterMode.Point);
    }

    /// <summary>The question-mark picture, row 0 at the bottom.</summary>
    public static Color32[] PaintQuestion()
    {
        var pixels = new Color32[LabelSize * LabelSize];
        Color32 violet = ToBytes(Violet), gold = ToBytes(Gold), pale = ToBytes(PaleYellow);
        for (int y = 0; y < LabelSize; y++)
            for (int x = 0; x < LabelSize; x++)
            {
                var c = x >= 10 && x <= 245 && y >= 10 && y <= 245 ? violet : gold;
                if (x >= 58 && x <= 197 && y >= 28 && y <= 227)
                {
                    int col = (x - 58) / 20;
                    int row = (227 - y) / 20;
                    if (Glyph[row][col] == '1') c = pale;
                }
                pixels[y * LabelSize + x] = c;
            }
        return pixels;
    }

    private static Color32 ToBytes(Color c) =>
        new((byte)MathF.Round(c.r * 255f), (byte)MathF.Round(c.g * 255f), (byte)MathF.Round(c.b * 255f), 255);

    /// <summary>A square sprite over a new point- or bilinear-filtered, clamped texture of the pixels.</summary>
    public static Sprite MakeSprite(Color32[] pixels, int size, float pixelsPerUnit, FilterMode filter)
    {
        var texture = new Texture2D(size, size) { name = TextureName, filterMode = filter, wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(pixels);
        texture.Apply(false, true);
        return Sprite.Create(texture, new Handheld.Engine.Mathematics.Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f), pixelsPerUnit);
    }

    /// <summary>Start-up reset hook: destroys the question sprite and its texture.</summary>
    public static void ResetSprites()
    {
        if (questionLabel is not null)
        {
            if (questionLabel.texture is { IsAlive: true } t) DestroyImmediate(t);
            if (questionLabel.IsAlive) DestroyImmediate(questionLabel);
        }
        questionLabel = null;
    }
}

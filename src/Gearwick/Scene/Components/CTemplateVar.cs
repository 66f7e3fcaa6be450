using Gearwick.Engine;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;

/// <summary>The kind of object a <see cref="VarData"/> refers to.</summary>
public enum VarType
{
    GameObject = 0,
    Transform = 1,
    Image = 2,
    Text = 3,
    Button = 4,
    ScrollView = 5,
    TextMeshPro = 6,
    InputField = 7,
    Spine = 8,
    Toggle = 9,
    Slider = 10,
    RegexHypertext = 11,
}

/// <summary>One named, typed reference of a UI template; the field of its kind holds the object.</summary>
public sealed class VarData
{
    public string name = "";
    public VarType type;
    public VarType lastType;
    public SceneObject? objValue;
    public Transform? tranValue;
    public Image? imgValue;
    public UIText? txtValue;
    public Button? btnValue;
    public ScrollRect? scrollValue;
    public WorldText? tmpValue;
    public InputField? inputValue;
    public Graphic? spineValue;
    public Toggle? toggleValue;
    public Slider? sliderValue;
    public UIText? regexHypertextValue;
}

/// <summary>
/// A table of typed references to the parts of a UI template, set in scene data, with the field
/// name that holds each kind. Main thread only.
/// </summary>
public sealed class CTemplateVar : Behaviour
{
    static readonly string[] FieldNames =
    {
        "objValue", "tranValue", "imgValue", "txtValue", "btnValue", "scrollValue", "tmpValue",
        "inputValue", "spineValue", "toggleValue", "sliderValue", "regexHypertextValue",
    };

    public List<VarData> varData = new();

    /// <summary>The twelve field names, text before image as the template editor lists them.</summary>
    public string[] varTypes => new[] { 0, 1, 3, 2, 4, 5, 6, 7, 8, 9, 10, 11 }.Select(i => FieldNames[i]).ToArray();

    /// <summary>The field that holds the kind (the kinds number the field names in order); null for an unknown kind.</summary>
    public string? GetVarNameByType(VarType type) =>
        (int)type >= 0 && (int)type < FieldNames.Length ? FieldNames[(int)type] : null;

    public VarData[] GetVarArray() => varData.ToArray();
}

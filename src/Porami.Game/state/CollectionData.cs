/*
 * Holds the values the collection shows as plain public fields, each with a setter and a getter
 * that pass the value through unchecked. Callers may use either route, since a setter does nothing
 * beyond the assignment. DataBox.Choose fills the model name, affinity and group id here when it
 * is handed this component; the other values stay as they were.
 */
namespace Porami.Game.State;

/// <summary>The collection state: which model and photo the collection shows, and where its pages are.
/// Lives on the node "Data".</summary>
public sealed class CollectionData : Component
{
    public string modelName = "";
    public string fullName = "";
    public int enjoyment;
    public string groupID = "";
    public string photoName = "";
    public string backPhoto = "";
    public string enjoyFileName = "";
    public int number;
    public float pageIndex;
    public int pagePhoto;
    /// <summary>
    /// Static, so it belongs to the class and not to one component; it is nullable, so check it
    /// before use.
    /// </summary>
    public static CollectionData? instance;

    public void setmodelName(string v) => modelName = v;
    public void setfullName(string v) => fullName = v;
    public void setenjoyment(int v) => enjoyment = v;
    public void setphotoName(string v) => photoName = v;
    public void setgroupID(string v) => groupID = v;
    public void setbackPhoto(string v) => backPhoto = v;
    public void setenjoyFileName(string v) => enjoyFileName = v;
    public void setnumber(int v) => number = v;
    public void setpageIndex(float v) => pageIndex = v;
    public void setpagePhoto(int v) => pagePhoto = v;
    public string getmodelName() => modelName;
    public string getfullName() => fullName;
    public int getenjoyment() => enjoyment;
    public string getphotoName() => photoName;
    public string getgroupID() => groupID;
    public string getbackPhoto() => backPhoto;
    public string getenjoyFileName() => enjoyFileName;
    public int getnumber() => number;
    public float getpageIndex() => pageIndex;
    public int getpagePhoto() => pagePhoto;
}

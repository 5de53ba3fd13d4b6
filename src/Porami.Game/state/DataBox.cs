/*
 * Keeps the turn-around's current model next to five candidate slots, numbered 0 to 4, whose
 * images, ids, affinity, gender, directories and played flags are stored separately and tied
 * together only by slot number. Choose copies a candidate into the current-model fields and, when
 * given a collection, passes part of it on to CollectionData. The slot methods translate a number
 * into the individually named image and flag fields. DataInit puts the same object back to empty
 * values, so references to it stay valid.
 */
namespace Porami.Game.State;

/// <summary>
/// The play state: the model chosen for the current turn-around, the five candidates of the selection
/// circle, what was played, and the values one scene hands to the next. Lives on the node "GameInfo".
/// </summary>
public sealed class DataBox : Component
{
    public string groupID = "";
    public string groupType = "";
    public int enjoyment;
    public int gender;
    public string directoryName = "";
    public int canvasNumber;
    public string nickName = "";
    public Sprite? modelSprite;
    /// <summary>
    /// Static, unlike modelSprite: setting or resetting the background through one DataBox changes
    /// it for every other.
    /// </summary>
    public static Sprite? bgSprite;
    public int playCount;
    /// <summary>
    /// Starts true, and the methods here only ever turn it off; getting true again takes a new
    /// object or a direct write to the field.
    /// </summary>
    public bool flgRandom = true;
    public int selectedNumber;
    /// <summary>
    /// The unnumbered flag is slot 0 and photo1Played to photo4Played are slots 1 to 4; the
    /// backPhoto sprites below follow the same numbering.
    /// </summary>
    public bool photoPlayed, photo1Played, photo2Played, photo3Played, photo4Played;
    public Sprite? backPhoto, backPhoto1, backPhoto2, backPhoto3, backPhoto4;
    /// <summary>
    /// This and the four arrays after it are parallel: index 2 in each describes the candidate
    /// whose image is backPhoto2. Write all of them for a slot, or it mixes two candidates.
    /// </summary>
    public string[] backPhotoGroupId = { "", "", "", "", "" };
    public string[] backPhotoGroupType = { "", "", "", "", "" };
    public int[] backPhotoEnjoyment = new int[5];
    public int[] backPhotoGender = new int[5];
    public string[] backPhotoDirectory = { "", "", "", "", "" };
    public static DataBox? instance;
    /// <summary>
    /// Stays raised until iniResultFlgt or DataInit lowers it; reading it does not clear it.
    /// </summary>
    public bool resultFlg;

    public void setGroupID(string v) => groupID = v;
    public void setGroupType(string v) => groupType = v;
    public void setDirectoryName(string v) => directoryName = v;
    public void setNickName(string v) => nickName = v;
    public void setEnjoyment(int v) => enjoyment = v;
    public void setGender(int v) => gender = v;
    public void setCanvasNumber(int v) => canvasNumber = v;
    public void setPlayCount(int v) => playCount = v;
    public void setSelectedNumber(int v) => selectedNumber = v;
    public void setSprite(Sprite? s) => modelSprite = s;
    public void setBgSprite(Sprite? s) => bgSprite = s;
    public void setBackPhoto(Sprite? s) => backPhoto = s;
    public void setBackPhoto1(Sprite? s) => backPhoto1 = s;
    public void setBackPhoto2(Sprite? s) => backPhoto2 = s;
    public void setBackPhoto3(Sprite? s) => backPhoto3 = s;
    public void setBackPhoto4(Sprite? s) => backPhoto4 = s;
    public void plusPlayCount() => playCount++;
    public void randomOff() => flgRandom = false;
    public void setPhotoPlayed() => photoPlayed = true;
    public void setPhoto1Played() => photo1Played = true;
    public void setPhoto2Played() => photo2Played = true;
    public void setPhoto3Played() => photo3Played = true;
    public void setPhoto4Played() => photo4Played = true;
    /// <summary>
    /// The array setters and getters index directly, so a slot outside 0 to 4 throws, whereas
    /// GetBackPhotoAt gives null and SetBackPhotoAt does nothing.
    /// </summary>
    public void setBackPhotoGroupId(int i, string v) => backPhotoGroupId[i] = v;
    public void setBackPhotoGroupType(int i, string v) => backPhotoGroupType[i] = v;
    public void setBackPhotoDirectory(int i, string v) => backPhotoDirectory[i] = v;
    public void setBackPhotoEnjoyment(int i, int enjoy) => backPhotoEnjoyment[i] = enjoy;
    public void setBackPhotoGender(int i, int v) => backPhotoGender[i] = v;

    public string getGroupID() => groupID;
    public string getGroupType() => groupType;
    public int getEnjoyment() => enjoyment;
    public int getGender() => gender;
    public string getDirectoryName() => directoryName;
    public int getCanvasNumber() => canvasNumber;
    public string getNickName() => nickName;
    public Sprite? getSprite() => modelSprite;
    public Sprite? getBgSprite() => bgSprite;
    public int getPlayCount() => playCount;
    public bool getFlgRandom() => flgRandom;
    public Sprite? getBackPhoto() => backPhoto;
    public Sprite? getBackPhoto1() => backPhoto1;
    public Sprite? getBackPhoto2() => backPhoto2;
    public Sprite? getBackPhoto3() => backPhoto3;
    public Sprite? getBackPhoto4() => backPhoto4;
    public int getSelectedNumber() => selectedNumber;
    public bool getPhotoPlayed() => photoPlayed;
    public bool getPhoto1Played() => photo1Played;
    public bool getPhoto2Played() => photo2Played;
    public bool getPhoto3Played() => photo3Played;
    public bool getPhoto4Played() => photo4Played;
    public string getBackPhotoGroupId(int i) => backPhotoGroupId[i];
    public string getBackPhotoGroupType(int i) => backPhotoGroupType[i];
    public int getBackPhotoEnjoyment(int i) => backPhotoEnjoyment[i];
    public int getBackPhotoGender(int i) => backPhotoGender[i];
    public string getBackPhotoDirectory(int i) => backPhotoDirectory[i];
    public void setResultFlg() => resultFlg = true;
    public bool getResultFlg() => resultFlg;
    public void iniResultFlgt() => resultFlg = false;

    /// <summary>The circle image of candidate slot i (0..4).</summary>
    public Sprite? GetBackPhotoAt(int i) => i switch { 0 => backPhoto, 1 => backPhoto1, 2 => backPhoto2, 3 => backPhoto3, 4 => backPhoto4, _ => null };

    /// <summary>
    /// Stores the circle image of slot i; slot 3 goes to backPhoto3, null empties the slot, and a
    /// number outside 0 to 4 is ignored.
    /// </summary>
    public void SetBackPhotoAt(int i, Sprite? s)
    {
        switch (i) { case 0: backPhoto = s; break; case 1: backPhoto1 = s; break; case 2: backPhoto2 = s; break; case 3: backPhoto3 = s; break; case 4: backPhoto4 = s; break; }
    }

    /// <summary>Marks candidate slot i (0..4) as played.</summary>
    public void SetPlayedAt(int i)
    {
        // Only raises flags; DataInit is what lowers them, all five at once. A slot outside 0 to 4
        // changes nothing.
        switch (i) { case 0: setPhotoPlayed(); break; case 1: setPhoto1Played(); break; case 2: setPhoto2Played(); break; case 3: setPhoto3Played(); break; case 4: setPhoto4Played(); break; }
    }

    /// <summary>
    /// Makes the candidate the model of the coming turn-around: its slot and model in the play state and,
    /// when there is one, the model in the collection state (her key name read from the database).
    /// </summary>
    /// <returns>The rows of the name query, when a database was given.</returns>
    public QueryResult? Choose(ChosenCandidate candidate, CollectionData? collection = null, SQLManager? sql = null)
    {
        // The slot goes into both canvasNumber and selectedNumber, so they agree after a choice
        // although each has its own setter. Choosing neither marks the slot as played nor touches
        // nickName or playCount.
        setCanvasNumber(candidate.Slot);
        setSelectedNumber(candidate.Slot);
        setGroupID(candidate.GroupId);
        setGroupType(candidate.GroupType);
        setEnjoyment(candidate.Enjoyment);
        setGender(candidate.Gender);
        setDirectoryName(candidate.DirectoryName);
        // Asks for the "normal" row whatever the candidate's own type, so a special variant is
        // shown under the name stored with the normal one. Without a database, names is null.
        var names = sql?.modelNameDB(candidate.GroupId, "normal");
        // The play state is already complete here; without a collection only the name rows are
        // left to hand back.
        if (collection == null) return names;
        // With several rows the last name wins; with no rows or no database the collection keeps
        // its earlier modelName.
        foreach (var row in names ?? Enumerable.Empty<QueryRow>()) collection.setmodelName(row.GetString("name"));
        collection.setenjoyment(candidate.Enjoyment);
        collection.setgroupID(candidate.GroupId);
        return names;
    }

    /// <summary>Resets the play state in place; unlike a fresh one it leaves flgRandom false.</summary>
    public void DataInit()
    {
        // Zero is also a real slot, so after a reset selectedNumber reads the same as when slot 0
        // was chosen.
        canvasNumber = enjoyment = gender = playCount = selectedNumber = 0;
        groupID = groupType = directoryName = nickName = "";
        modelSprite = null; bgSprite = null;
        backPhoto = backPhoto1 = backPhoto2 = backPhoto3 = backPhoto4 = null;
        flgRandom = false; resultFlg = false;
        photoPlayed = photo1Played = photo2Played = photo3Played = photo4Played = false;
        // The arrays are cleared element by element and not replaced, so code holding one of them
        // sees the reset too. The bound of 5 must match their declared length.
        for (int i = 0; i < 5; i++)
        {
            backPhotoGroupId[i] = ""; backPhotoGroupType[i] = ""; backPhotoDirectory[i] = "";
            backPhotoEnjoyment[i] = 0; backPhotoGender[i] = 0;
        }
    }
}

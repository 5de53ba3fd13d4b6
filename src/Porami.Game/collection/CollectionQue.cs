using Porami.Game.State;

namespace Porami.Game.Collection;

/// <summary>
/// Removes the "？" covers Question1 ... Question12 of the models whose back photo is unlocked, so that a
/// model is named wherever her first photo can be seen.
/// </summary>
public sealed class CollectionQue : Component
{
    public const int MODELS = 12;

    public int[] collection = new int[MODELS + 1];
    public int i;
    public int type;
    public QueryResult? dataTable;

    protected override void Start()
    {
        try
        {
            var sql = SingleInstance.Live(SQLManager.instance) ?? throw new InvalidOperationException("the database service is not running");
            dataTable = sql.NormalBackDB();
        }
        catch (Exception ex)
        {
            Log.Error("the back photos of the models could not be read; the covers stay", ex);
            return;
        }
        collection = new int[MODELS + 1];
        if (dataTable.Count > MODELS) Log.Warn($"{dataTable.Count} back photos of normal groups; the covers follow the first {MODELS}");
        for (i = 0; i < Math.Min(MODELS, dataTable.Count); i++) collection[i + 1] = dataTable[i].GetInt("collection");
        Log.Info("CollectionQue: back photos 1-12: " + string.Join(" ", collection.Skip(1)));
        for (i = 1; i <= MODELS; i++)
        {
            type = collection[i];
            if (type == 1) Engine.DestroyImmediate(Engine.FindNode("Question" + i));
        }
    }
}

using Microsoft.Data.Sqlite;

namespace OrbitBastion.Game.Persistence;

/// <summary>A row of the local database. Each model knows its own table and statements.</summary>
public abstract class Model
{
    /// <summary>Inserts this object as a new row.</summary>
    public void Save() => LocalStorage.GetInstance().SaveModel(this);

    /// <summary>Updates the row with this object's key, inserting it when there is none.</summary>
    public void Update() => LocalStorage.GetInstance().UpdateModel(this);

    /// <summary>An insert of every column, values bound as parameters.</summary>
    internal abstract void PrepareInsert(SqliteCommand command);

    /// <summary>An update of every column of the row with this object's key.</summary>
    internal abstract void PrepareUpdate(SqliteCommand command);

    /// <summary>Called after an insert with the new row's id.</summary>
    internal virtual void Inserted(long rowId)
    {
    }
}

namespace Inkshield.Engine.Physics;

/// <summary>A record a <see cref="RecordTable{TOwner, TRecord}"/> keeps for one component and can hand out again.</summary>
internal interface IWorldRecord<in TOwner>
{
    /// <summary>Ties a freshly claimed record to the component it is kept for.</summary>
    void Bind(TOwner owner);

    /// <summary>Forgets everything the record held.</summary>
    void Reset();
}

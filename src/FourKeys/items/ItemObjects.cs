using Engine;

namespace FourKeys;

/// <summary>
/// Common ground of the three item object kinds: the sound of the scene they play through,
/// and the two hooks <see cref="StartDraw"/> and <see cref="OnClick"/>, in that order, that do
/// nothing here.
/// </summary>
public abstract class ItemObjectBase : Component
{
    public SceneSound m_sound;

    public void SetSound(SceneSound sound) => m_sound = sound;

    /// <summary>Called when the object is about to be shown (bar icon added, close-up opened, room drawn).</summary>
    public virtual void StartDraw() { }

    public virtual void OnClick() { }

    public void PlaySe(AudioClip data) { if (data != null) m_sound?.Play(data); }

    protected override void OnDestroy() => m_sound = null;
}

/// <summary>
/// An item object that knows which item it stands for: the last three characters of its object name
/// are the item id in decimal ("Icon007" is the ring).
/// </summary>
public abstract class ItemIdObject : ItemObjectBase
{
    public int id = -1;

    /// <summary>
    /// Reads the id from the object's name. False (id stays -1, logged) when the name does not end in
    /// three digits; the owner then leaves the object out.
    /// </summary>
    public bool SetId()
    {
        if (TryParseId(gameObject?.Name, out int no)) { id = no; return true; }
        id = -1;
        Log.Warn($"{GetType().Name} '{gameObject?.Path}': the name does not end in a three-digit item id; object ignored");
        return false;
    }

    public int GetId() => id;

    /// <summary>The item id in the last three characters of a name, when all three are digits.</summary>
    public static bool TryParseId(string name, out int no)
    {
        no = -1;
        if (name == null || name.Length < 3) return false;
        int v = 0;
        for (int i = name.Length - 3; i < name.Length; i++)
        {
            char c = name[i];
            if (c < '0' || c > '9') return false;
            v = v * 10 + (c - '0');
        }
        no = v;
        return true;
    }
}

/// <summary>An item icon in the inventory bar.</summary>
public class ItemListObject : ItemIdObject { }

/// <summary>An item picture in the close-up window.</summary>
public class ItemDetailObject : ItemIdObject { }

/// <summary>An item object lying in a room view, under the room's child "Item".</summary>
public class ItemMainObject : ItemObjectBase { }

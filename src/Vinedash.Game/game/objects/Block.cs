using System.Collections;
using Lodestar.Sys;
using Vinedash.Engine;
using Vinedash.Game.Actors;

namespace Vinedash.Game.Objects;

/// <summary>
/// A block that reacts when the player jumps into it from below. A destroyable block without an item breaks;
/// a bonus block without an item only bounces; a block with an item releases one per hit (a coin, star,
/// mushroom or flower) until <see cref="NumberOfAllowedHits"/> are used up. Breaking a block knocks off an
/// enemy standing on it. Contacts come from the block's own trigger or from a <see cref="ContactSensor"/> child.
/// </summary>
public class Block : Behaviour, IContactReceiver
{
    public enum BLOCK_TYPE
    {
        DESTROYABLE_BLOCK = 0,
        BONUS_BLOCK = 1,
    }

    public enum BLOCK_SPRITE_TYPE
    {
        TYPE_0 = 0,
        TYPE_1 = 1,
        TYPE_2 = 2,
    }

    public enum ITEM_GENERATE_TYPE
    {
        NONE = 0,
        COIN = 1,
        STAR = 2,
        MUSHROOM = 3,
        FLOWER = 4,
    }

    public const string OFF_PARAMETER = "Off";

    public int NumberOfAllowedHits = 3;
    public int numberOfHitsLeft;
    public Template SpawnedObject;
    public Template effectGenerate;
    public Template rockObj;
    public BLOCK_TYPE currentBlockType = BLOCK_TYPE.DESTROYABLE_BLOCK;
    public BLOCK_SPRITE_TYPE currentBlockSpriteType = BLOCK_SPRITE_TYPE.TYPE_0;
    public ITEM_GENERATE_TYPE currentItemGenerateType = ITEM_GENERATE_TYPE.NONE;
    public Sprite[] blockSprite = new Sprite[3];
    public Sprite[] blockSpriteOff = new Sprite[3];
    /// <summary>Item templates: coin, star, mushroom, flower (indexed by item type - 1).</summary>
    public Template[] itemGenerate = new Template[4];
    public Template[] effectGenerateArr = new Template[3];
    /// <summary>Horizontal tolerance between the block and the body touching it, in world units.</summary>
    public float delta = 1f;

    protected Animator _animator;

    private Coroutine _bounce;
    private Vector3 _bounceStart;

    public const float PROBE_SIDE_OFFSET = 0.5f;
    public const float PROBE_DOWN_LENGTH = 0.6f;
    public const float PROBE_UP_LENGTH = 1f;

    private static int _playerMask = -1, _enemiesMask = -1;
    private static int PlayerMask => _playerMask >= 0 ? _playerMask : _playerMask = LayerMask.GetMask("Player");
    private static int EnemiesMask => _enemiesMask >= 0 ? _enemiesMask : _enemiesMask = LayerMask.GetMask("Enemies");

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        SpawnedObject = GetSpawnItem();
        effectGenerate = GetEffectGenerate();
        numberOfHitsLeft = NumberOfAllowedHits;
        if (currentBlockType == BLOCK_TYPE.BONUS_BLOCK)
        {
            SetAnimatorBool(OFF_PARAMETER, NumberOfAllowedHits <= 0);
        }
        else
        {
            if (_animator != null) _animator.Enabled = false;
            SetSprite();
        }
    }

    public Template GetSpawnItem()
    {
        int index = (int)currentItemGenerateType - 1;
        return index >= 0 && itemGenerate != null && index < itemGenerate.Length ? itemGenerate[index] : null;
    }

    public Template GetEffectGenerate()
    {
        int index = (int)currentBlockSpriteType;
        return effectGenerateArr != null && index >= 0 && index < effectGenerateArr.Length ? effectGenerateArr[index] : null;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Hit(other);

    void IContactReceiver.OnContactEnter(Collider2D other) => Hit(other);

    /// <summary>The hit rules for a body touching the block.</summary>
    protected virtual void Hit(Collider2D other)
    {
        if (other == null || other.GetComponent<CharacterController2D>() == null) return;
        if (MathF.Abs(Transform.Position.X - other.Transform.Position.X) > delta || numberOfHitsLeft == 0) return;
        if (!CheckPlayerDown()) return;
        // One bump per bounce: a player still rising into the block follows it up and would touch it again on its
        // way back down, turning one jump into several hits.
        if (_bounce != null) return;

        // An item type without an item template to release makes a plain block.
        bool hasItem = currentItemGenerateType != ITEM_GENERATE_TYPE.NONE && SpawnedObject != null;
        if (!hasItem && currentBlockType == BLOCK_TYPE.DESTROYABLE_BLOCK)
        {
            CheckEnemyUp();
            AudioManager.Instance?.PlayCharacterDestroyBlock();
            var p = Transform.Position;
            if (effectGenerate != null) effectGenerate.Instantiate(new Vector3(p.X, p.Y + 2.5f, p.Z), Transform.EulerAngles);
            DisableSprite();
        }
        else if (!hasItem)
        {
            Bounce();
        }
        else
        {
            ReleaseItem();
        }

        if (numberOfHitsLeft == 0 && currentBlockType == BLOCK_TYPE.BONUS_BLOCK) SetAnimatorBool(OFF_PARAMETER, true);
    }

    private void ReleaseItem()
    {
        numberOfHitsLeft -= 1;
        var blockPosition = Transform.Position;
        var item = SpawnedObject.Instantiate(blockPosition, Vector3.Zero);
        Bounce();
        var itemCollider = item.GetComponent<Collider2D>();
        if (itemCollider != null) itemCollider.Enabled = false;

        switch (currentItemGenerateType)
        {
            case ITEM_GENERATE_TYPE.COIN:
                AudioManager.Instance?.PlayCharacterHitCoin();
                AudioManager.Instance?.PlayCharacterHitBlock();
                GameManager._gotCoin += 1;
                if (rockObj != null) rockObj.Instantiate(item.Transform.Position, item.Transform.EulerAngles);
                StartCoroutine(CommonMoveObject.BounceObject(item.Transform, blockPosition, new Vector3(blockPosition.X, blockPosition.Y + 4f, 0f), 0.25f));
                Destroy(item, 0.55f);
                break;
            default:
                AudioManager.Instance?.PlayCharacterHitBlock();
                AudioManager.Instance?.PlayMushRoomAppear();
                if (rockObj != null) rockObj.Instantiate(item.Transform.Position, item.Transform.EulerAngles);
                float rise = currentItemGenerateType == ITEM_GENERATE_TYPE.MUSHROOM ? 0.05f : 0.15f;
                var box = GetComponent<BoxCollider2D>();
                float h = box != null ? box.Size.Y : 1f;
                StartCoroutine(CommonMoveObject.MoveObject(item.Transform, blockPosition, new Vector3(blockPosition.X, blockPosition.Y + h, 0f), rise));
                break;
        }
    }

    /// <summary>Moves the block up half a unit and back; a destroyable block takes its used look on the way.</summary>
    public void Bounce()
    {
        // A bump during a bump starts again from the resting place, so repeated hits never leave the block raised.
        if (_bounce != null) StopCoroutine(_bounce);
        else _bounceStart = Transform.Position;
        _bounce = StartCoroutine(BounceRoutine(_bounceStart));
        if (currentBlockType == BLOCK_TYPE.DESTROYABLE_BLOCK) StartCoroutine(ChangeSprite());
    }

    private IEnumerator BounceRoutine(Vector3 start)
    {
        yield return CommonMoveObject.BounceObject(Transform, start, new Vector3(start.X, start.Y + 0.5f, 0f), 0.05f);
        _bounce = null;
    }

    public IEnumerator ChangeSprite()
    {
        yield return new WaitForSeconds(0.05f);
        SetSpriteOff();
    }

    /// <summary>Hides the block at once and removes it shortly after (the break).</summary>
    public void DisableSprite()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Enabled = false;
        Destroy(GameObject, 0.15f);
    }

    public void SetSprite() => ShowSprite(blockSprite);

    public void SetSpriteOff() => ShowSprite(blockSpriteOff);

    private void ShowSprite(Sprite[] sprites)
    {
        int index = (int)currentBlockSpriteType;
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null || sprites == null || index < 0 || index >= sprites.Length || sprites[index] == null) return;
        renderer.Sprite = sprites[index];
    }

    /// <summary>Knocks off an enemy standing within one unit above the block's centre.</summary>
    public virtual void CheckEnemyUp()
    {
        var p = Transform.Position;
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), Vector2.Up, PROBE_UP_LENGTH, EnemiesMask);
        if (!hit) return;
        var enemy = hit.Collider.GetComponent<GiveDamageToPlayer>();
        if (enemy != null) enemy.Die();
    }

    /// <summary>True when the player is right under the block: three short rays down from its centre and half a unit to each side.</summary>
    public bool CheckPlayerDown()
    {
        var p = Transform.Position;
        for (int i = -1; i <= 1; i++)
        {
            if (Physics2D.Raycast(new Vector2(p.X + i * PROBE_SIDE_OFFSET, p.Y), Vector2.Down, PROBE_DOWN_LENGTH, PlayerMask)) return true;
        }
        return false;
    }

    private void SetAnimatorBool(string name, bool value)
    {
        if (_animator != null && _animator.HasParameter(name, AnimatorControllerParameterType.Bool)) _animator.SetBool(name, value);
    }
}

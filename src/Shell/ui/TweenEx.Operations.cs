using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Orv.Tools;

public sealed partial class TweenEx
{
    public TweenEx DOMoveX(float x, float time, bool b) => Add(node.DOMoveX(x, time, b));
    public TweenEx DOMoveY(float y, float time, bool b) => Add(node.DOMoveY(y, time, b));
    public TweenEx DOMoveZ(float z, float time, bool b) => Add(node.DOMoveZ(z, time, b));
    public TweenEx DOMove(float posx, float posy, float posz, float time, bool b) => Add(node.DOMove(new Vector3(posx, posy, posz), time, b));
    public TweenEx DOLocalMoveX(float x, float time, bool b) => Add(node.DOLocalMoveX(x, time, b));
    public TweenEx DOLocalMoveY(float y, float time, bool b) => Add(node.DOLocalMoveY(y, time, b));
    public TweenEx DOLocalMoveZ(float z, float time, bool b) => Add(node.DOLocalMoveZ(z, time, b));
    public TweenEx DOLocalMove(float posx, float posy, float posz, float time, bool b) => Add(node.DOLocalMove(new Vector3(posx, posy, posz), time, b));

    /// <summary>The anchored position of the node's UI rectangle; z is dropped.</summary>
    public TweenEx DOAnchorPos(float posx, float posy, float posz, float time, bool b) =>
        Add(node.GetComponent<UIRect>()?.DOAnchorPos(new Vector2(posx, posy), time, b));

    /// <summary>The jump is a sequence of its own: appended, then the open sequence.</summary>
    public TweenEx DOJump(Vector3 pos, float time, bool b, float jumpPower, int jumps) => Jumped(node.DOJump(pos, jumpPower, jumps, time, b));
    public TweenEx DOLocalJump(Vector3 spos, float time, bool b, float jumpPower, int jumps) => Jumped(node.DOLocalJump(spos, jumpPower, jumps, time, b));

    private TweenEx Jumped(Sequence jump)
    {
        if (curSeq is null) return this;
        curSeq.Append(jump);
        curSeq = jump;
        return this;
    }

    public TweenEx DOPath(Vector3[] path, float time) => Add(node.DOPath(path ?? [], time));
    public TweenEx DOLocalPath(Vector3[] path, float time) => Add(node.DOLocalPath(path ?? [], time));

    public TweenEx DOScale(float posx, float posy, float posz, float time) => Add(node.DOScale(new Vector3(posx, posy, posz), time));
    public TweenEx DOScaleX(float x, float time) => Add(node.DOScaleX(x, time));
    public TweenEx DOScaleY(float y, float time) => Add(node.DOScaleY(y, time));
    public TweenEx DOScaleZ(float z, float time) => Add(node.DOScaleZ(z, time));

    public TweenEx DOSizeDelta(float sizex, float sizey, float time) =>
        Add(node.GetComponent<UIRect>()?.DOSizeDelta(new Vector2(sizex, sizey), time));

    public TweenEx DORotate(float posx, float posy, float posz, float time) => Add(node.DORotate(new Vector3(posx, posy, posz), time));
    public TweenEx DOLocalRotate(float posx, float posy, float posz, float time) => Add(node.DOLocalRotate(new Vector3(posx, posy, posz), time));

    public TweenEx DOSprFade(float a, float time) => Add(node.GetComponent<SpriteRenderer>()?.DOFade(a, time));
    public TweenEx DOImgFade(float a, float time) => Add(node.GetComponent<Image>()?.DOFade(a, time));
    public TweenEx DOTextFade(float a, float time) => Add(node.GetComponent<Text>()?.DOFade(a, time));
    public TweenEx DOCanvasGroupFade(float a, float time) => Add(node.GetComponent<CanvasGroup>()?.DOFade(a, time));

    /// <summary>The alpha of colour property <paramref name="key"/> of the material of the node's mesh renderer, or of
    /// the first one below it (the renderer's own copy, so that other renderers of the material keep theirs).</summary>
    public TweenEx DOMeshMaterialFade(float a, float time, string key) =>
        Add(node.GetComponentInChildren<Engine.Rendering.Models.MeshRenderer>()?.instanceMaterial?.DOFade(a, time, string.IsNullOrEmpty(key) ? "_Color" : key));

    public TweenEx DOLookAt(Vector3 spos, float time, int flags, Vector3 tpos) =>
        Add(node.DOLookAt(spos, time, (AxisConstraint)flags, tpos));

    /// <summary>Counts from <paramref name="initnum"/> to <paramref name="endnum"/>, reporting each new value;
    /// the end value is reported twice the first time it is reached.</summary>
    public TweenEx DOToRiseNum(int initnum, int endnum, float time, CallbackVArg<int>? cb)
    {
        int current = initnum;
        bool ended = false;
        void Report(int x)
        {
            if (x == current) return;
            current = x;
            cb?.Invoke(x);
            if (x == endnum && !ended)
            {
                ended = true;
                cb?.Invoke(endnum);
            }
        }
        var t = Tweens.To(() => current, Report, endnum, time);
        t.SetTarget(node);
        return Add(t);
    }

    /// <summary>Types <paramref name="endtext"/> into the node's label, rich text on.</summary>
    public TweenEx DOText(string endtext, float dur) => Add(node.GetComponent<Text>()?.DOText(endtext ?? "", dur, richText: true));

    public TweenEx ShakePosition(float dur, float strength, int vibrato, float randomness, bool fadeout) =>
        Add(node.GetComponent<Camera>() is null ? null : node.DOShakePosition(dur, new Vector3(strength), vibrato, randomness, fadeout));

    public TweenEx ShadeRotation(float dur, float strength, int vibrato, float randomness, bool fadeout) =>
        Add(node.GetComponent<Camera>() is null ? null : node.DOShakeRotation(dur, new Vector3(strength), vibrato, randomness, fadeout));

    public TweenEx ShakeTrans(float duration, float posx, float posy, float posz) =>
        Add(node.DOShakeRotation(duration, new Vector3(posx, posy, posz), 10, 90f, true));

    /// <summary>Moves the node's slider to <paramref name="over"/>; plays on its own, outside the sequence.</summary>
    public TweenEx DOSliderMove(float over, float time)
    {
        if (node.GetComponent<Slider>() is { } slider) Tweens.To(() => slider.value, v => slider.value = v, over, time).SetTarget(slider);
        return this;
    }

    /// <summary>Moves the node's scroll view to a normalised position; plays on its own, outside the sequence.</summary>
    public TweenEx DOScrollRectMove(float posx, float posy, float _time)
    {
        if (node.GetComponent<ScrollView>() is { } view)
            Tweens.To(() => view.normalizedPosition, p => view.normalizedPosition = p, new Vector2(posx, posy), _time).SetTarget(view);
        return this;
    }
}

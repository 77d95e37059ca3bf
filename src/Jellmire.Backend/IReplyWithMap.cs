namespace Jellmire.Backend;

/// <summary>Replies that carry one map or list that a test may want to leave out.</summary>
internal interface IReplyWithMap
{
    object WithoutMap();
}

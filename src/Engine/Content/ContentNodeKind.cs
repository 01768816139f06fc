/*
 * The parser's choice here decides which ContentNode accessors accept the value.
 */
namespace Engine.Content;

public enum ContentNodeKind
{
    Object,
    Array,
    String,
    Number,
    Boolean,
    Null,
}

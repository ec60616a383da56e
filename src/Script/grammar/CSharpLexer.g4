// Lexer of the script language, a subset of C#.
// Identifiers may start with "$", "@" or "_" and may contain "/" after their first
// character, so scene paths such as @Canvas/Panel/Button are single names.
// Rule order matters: among rules that match equally long texts the first wins.
lexer grammar CSharpLexer;

channels { COMMENTS_CHANNEL, DIRECTIVE }

// U+00EF U+00BB U+00BF: a UTF-8 byte-order mark that was decoded as Latin-1.
BYTE_ORDER_MARK: '\u00EF\u00BB\u00BF';

SINGLE_LINE_DOC_COMMENT: '///' InputCharacter*    -> channel(COMMENTS_CHANNEL);
DELIMITED_DOC_COMMENT:   '/**' .*? '*/'           -> channel(COMMENTS_CHANNEL);
SINGLE_LINE_COMMENT:     '//'  InputCharacter*    -> channel(COMMENTS_CHANNEL);
DELIMITED_COMMENT:       '/*'  .*? '*/'           -> channel(COMMENTS_CHANNEL);
WHITESPACES:             (Whitespace | NewLine)+  -> channel(HIDDEN);
SHARP:                   '#'                      -> mode(DIRECTIVE_MODE);

ARGLIST:   '__arglist';
AS:        'as';
BOOL:      'bool';
BREAK:     'break';
BY:        'by';
BYTE:      'byte';
CASE:      'case';
CHAR:      'char';
CONTINUE:  'continue';
DECIMAL:   'decimal';
DEFAULT:   'default';
DO:        'do';
DOUBLE:    'double';
ELSE:      'else';
FALSE:     'false';
FIXED:     'fixed';
FLOAT:     'float';
FOR:       'for';
FOREACH:   'foreach';
IF:        'if';
IN:        'in';
INT:       'int';
IS:        'is';
LONG:      'long';
NEW:       'new';
NULL:      'null';
OBJECT:    'object';
OUT:       'out';
REF:       'ref';
RETURN:    'return';
SBYTE:     'sbyte';
SELECT:    'select';
SHORT:     'short';
STRING:    'string';
SWITCH:    'switch';
TRUE:      'true';
TYPEOF:    'typeof';
UINT:      'uint';
ULONG:     'ulong';
USHORT:    'ushort';
USING:     'using';
VAR:       'var';
FUNCTION:  'function';
VOID:      'void';
WHEN:      'when';
WHERE:     'where';
WHILE:     'while';

IDENTIFIER:          '@'? IdentifierOrKeyword;
// A member access written straight after an integer, as in 1.ToString.
LITERAL_ACCESS:      [0-9]+ IntegerTypeSuffix? '.' '@'? IdentifierOrKeyword;
INTEGER_LITERAL:     [0-9]+ IntegerTypeSuffix?;
HEX_INTEGER_LITERAL: '0' [xX] HexDigit+ IntegerTypeSuffix?;
REAL_LITERAL:        [0-9]* '.' [0-9]+ ExponentPart? [FfDdMm]?
                   | [0-9]+ ([FfDdMm] | ExponentPart [FfDdMm]?);
// mantissa "#" power, the game's form of very large numbers
HUGENUMBER_LITERAL:  [0-9]+ '.' [0-9]+ '#' [0-9]+;

CHARACTER_LITERAL:   '\'' (~['\\\r\n\u0085\u2028\u2029] | CommonCharacter) '\'';
REGULAR_STRING:      '"'  (~["\\\r\n\u0085\u2028\u2029] | CommonCharacter)* '"';
VERBATIUM_STRING:    '@"' (~'"' | '""')* '"';

OPEN_BRACE:               '{';
CLOSE_BRACE:              '}';
OPEN_BRACKET:             '[';
CLOSE_BRACKET:            ']';
OPEN_PARENS:              '(';
CLOSE_PARENS:             ')';
DOT:                      '.';
COMMA:                    ',';
COLON:                    ':';
SEMICOLON:                ';';
PLUS:                     '+';
MINUS:                    '-';
STAR:                     '*';
DIV:                      '/';
PERCENT:                  '%';
AMP:                      '&';
BITWISE_OR:               '|';
CARET:                    '^';
BANG:                     '!';
TILDE:                    '~';
ASSIGNMENT:               '=';
LT:                       '<';
GT:                       '>';
INTERR:                   '?';
DOUBLE_COLON:             '::';
OP_COALESCING:            '??';
OP_INC:                   '++';
OP_DEC:                   '--';
OP_AND:                   '&&';
OP_OR:                    '||';
OP_PTR:                   '->';
OP_EQ:                    '==';
OP_NE:                    '!=';
OP_LE:                    '<=';
OP_GE:                    '>=';
OP_ADD_ASSIGNMENT:        '+=';
OP_SUB_ASSIGNMENT:        '-=';
OP_MULT_ASSIGNMENT:       '*=';
OP_DIV_ASSIGNMENT:        '/=';
OP_MOD_ASSIGNMENT:        '%=';
OP_AND_ASSIGNMENT:        '&=';
OP_OR_ASSIGNMENT:         '|=';
OP_XOR_ASSIGNMENT:        '^=';
OP_LEFT_SHIFT:            '<<';
OP_LEFT_SHIFT_ASSIGNMENT: '<<=';
// ">>", ">>=" and "=>" have no tokens: the parser joins adjacent tokens instead,
// so that List<List<int>> closes two type-argument lists.

// Interpolated strings are not part of the language; nothing enters these two modes.
// The bracketed texts keep "{" and "}" as the display names of OPEN_BRACE and CLOSE_BRACE.
mode INTERPOLATION_STRING;
DOUBLE_CURLY_INSIDE:           '{{';
OPEN_BRACE_INSIDE:             ('{') -> skip, pushMode(DEFAULT_MODE);
REGULAR_CHAR_INSIDE:           SimpleEscapeSequence;
VERBATIUM_DOUBLE_QUOTE_INSIDE: ('""');
DOUBLE_QUOTE_INSIDE:           ('"') -> popMode;
REGULAR_STRING_INSIDE:         ~('{' | '\\' | '"')+;
VERBATIUM_INSIDE_STRING:       ~('{' | '"')+;

mode INTERPOLATION_FORMAT;
DOUBLE_CURLY_CLOSE_INSIDE:     '}}' -> type(FORMAT_STRING);
CLOSE_BRACE_INSIDE:            ('}') -> skip, popMode;
FORMAT_STRING:                 ~'}'+;

// Preprocessor lines are inert: their tokens never reach the parser, only "#" does.
mode DIRECTIVE_MODE;
DIRECTIVE_WHITESPACES:         Whitespace+                        -> channel(HIDDEN);
DIGITS:                        [0-9]+                             -> channel(DIRECTIVE);
DIRECTIVE_TRUE:                'true'                             -> channel(DIRECTIVE), type(TRUE);
DIRECTIVE_FALSE:               'false'                            -> channel(DIRECTIVE), type(FALSE);
DEFINE:                        'define'                           -> channel(DIRECTIVE);
UNDEF:                         'undef'                            -> channel(DIRECTIVE);
DIRECTIVE_IF:                  'if'                               -> channel(DIRECTIVE), type(IF);
ELIF:                          'elif'                             -> channel(DIRECTIVE);
DIRECTIVE_ELSE:                'else'                             -> channel(DIRECTIVE), type(ELSE);
ENDIF:                         'endif'                            -> channel(DIRECTIVE);
LINE:                          'line'                             -> channel(DIRECTIVE);
ERROR:                         'error' Whitespace+                -> channel(DIRECTIVE), mode(DIRECTIVE_TEXT);
WARNING:                       'warning' Whitespace+              -> channel(DIRECTIVE), mode(DIRECTIVE_TEXT);
REGION:                        'region' Whitespace*               -> channel(DIRECTIVE), mode(DIRECTIVE_TEXT);
ENDREGION:                     'endregion' Whitespace*            -> channel(DIRECTIVE), mode(DIRECTIVE_TEXT);
PRAGMA:                        'pragma' Whitespace+               -> channel(DIRECTIVE), mode(DIRECTIVE_TEXT);
DIRECTIVE_DEFAULT:             'default'                          -> channel(DIRECTIVE), type(DEFAULT);
DIRECTIVE_HIDDEN:              'hidden'                           -> channel(DIRECTIVE);
DIRECTIVE_OPEN_PARENS:         '('                                -> channel(DIRECTIVE), type(OPEN_PARENS);
DIRECTIVE_CLOSE_PARENS:        ')'                                -> channel(DIRECTIVE), type(CLOSE_PARENS);
DIRECTIVE_BANG:                '!'                                -> channel(DIRECTIVE), type(BANG);
DIRECTIVE_OP_EQ:               '=='                               -> channel(DIRECTIVE), type(OP_EQ);
DIRECTIVE_OP_NE:               '!='                               -> channel(DIRECTIVE), type(OP_NE);
DIRECTIVE_OP_AND:              '&&'                               -> channel(DIRECTIVE), type(OP_AND);
DIRECTIVE_OP_OR:               '||'                               -> channel(DIRECTIVE), type(OP_OR);
DIRECTIVE_STRING:              '"' ~('"' | [\r\n\u0085\u2028\u2029])* '"' -> channel(DIRECTIVE), type(STRING);
CONDITIONAL_SYMBOL:            IdentifierOrKeyword                -> channel(DIRECTIVE);
DIRECTIVE_SINGLE_LINE_COMMENT: '//' ~[\r\n\u0085\u2028\u2029]*    -> channel(COMMENTS_CHANNEL), type(SINGLE_LINE_COMMENT);
DIRECTIVE_NEW_LINE:            NewLine                            -> channel(DIRECTIVE), mode(DEFAULT_MODE);

mode DIRECTIVE_TEXT;
TEXT:                          ~[\r\n\u0085\u2028\u2029]+         -> channel(DIRECTIVE);
TEXT_NEW_LINE:                 NewLine    -> channel(DIRECTIVE), type(DIRECTIVE_NEW_LINE), mode(DEFAULT_MODE);

fragment InputCharacter:       ~[\r\n\u0085\u2028\u2029];

fragment NewLineCharacter
	: '\u000D' //'<Carriage Return CHARACTER (U+000D)>'
	| '\u000A' //'<Line Feed CHARACTER (U+000A)>'
	| '\u0085' //'<Next Line CHARACTER (U+0085)>'
	| '\u2028' //'<Line Separator CHARACTER (U+2028)>'
	| '\u2029' //'<Paragraph Separator CHARACTER (U+2029)>'
	;

fragment IntegerTypeSuffix:    [lL]? [uU] | [uU]? [lL];
fragment ExponentPart:         [eE] ('+' | '-')? [0-9]+;

fragment CommonCharacter
	: SimpleEscapeSequence
	| HexEscapeSequence
	| UnicodeEscapeSequence
	;

fragment SimpleEscapeSequence
	: '\\\''
	| '\\"'
	| '\\\\'
	| '\\0'
	| '\\a'
	| '\\b'
	| '\\f'
	| '\\n'
	| '\\r'
	| '\\t'
	| '\\v'
	;

fragment HexEscapeSequence
	: '\\x' HexDigit
	| '\\x' HexDigit HexDigit
	| '\\x' HexDigit HexDigit HexDigit
	| '\\x' HexDigit HexDigit HexDigit HexDigit
	;

fragment NewLine
	: '\r\n' | '\r' | '\n'
	| '\u0085' // <Next Line CHARACTER (U+0085)>'
	| '\u2028' //'<Line Separator CHARACTER (U+2028)>'
	| '\u2029' //'<Paragraph Separator CHARACTER (U+2029)>'
	;

fragment Whitespace
	: UnicodeClassZS //'<Any Character With Unicode Class Zs>'
	| '\u0009' //'<Horizontal Tab Character (U+0009)>'
	| '\u000B' //'<Vertical Tab Character (U+000B)>'
	| '\u000C' //'<Form Feed Character (U+000C)>'
	;

fragment UnicodeClassZS
	: '\u0020' // SPACE
	| '\u00A0' // NO_BREAK SPACE
	| '\u1680' // OGHAM SPACE MARK
	| '\u180E' // MONGOLIAN VOWEL SEPARATOR
	| '\u2000' // EN QUAD
	| '\u2001' // EM QUAD
	| '\u2002' // EN SPACE
	| '\u2003' // EM SPACE
	| '\u2004' // THREE_PER_EM SPACE
	| '\u2005' // FOUR_PER_EM SPACE
	| '\u2006' // SIX_PER_EM SPACE
	| '\u2008' // PUNCTUATION SPACE
	| '\u2009' // THIN SPACE
	| '\u200A' // HAIR SPACE
	| '\u202F' // NARROW NO_BREAK SPACE
	| '\u205F' // MEDIUM MATHEMATICAL SPACE
	| '\u3000' // IDEOGRAPHIC SPACE
	;

fragment IdentifierOrKeyword
	: IdentifierStartCharacter IdentifierPartCharacter*
	;

fragment IdentifierStartCharacter
	: LetterCharacter
	| '$'
	| '@'
	| '_'
	;

// "/" lets one identifier name a path of scene objects.
fragment IdentifierPartCharacter
	: LetterCharacter
	| DecimalDigitCharacter
	| ConnectingCharacter
	| CombiningCharacter
	| FormattingCharacter
	| '/'
	;

//'<A Unicode Character Of Classes Lu, Ll, Lt, Lm, Lo, Or Nl>'
// WARNING: ignores UnicodeEscapeSequence
fragment LetterCharacter
	: UnicodeClassLU
	| UnicodeClassLL
	| UnicodeClassLT
	| UnicodeClassLM
	| UnicodeClassLO
	| UnicodeClassNL
	| UnicodeEscapeSequence
	;

//'<A Unicode Character Of The Class Nd>'
// WARNING: ignores UnicodeEscapeSequence
fragment DecimalDigitCharacter
	: UnicodeClassND
	;

//'<A Unicode Character OF The Class Pc>'
// WARNING: ignores UnicodeEscapeSequence
fragment ConnectingCharacter
	: UnicodeClassPC
	;

//'<A Unicode Character Of Classes Mn Or Mc>'
// WARNING: ignores UnicodeEscapeSequence
fragment CombiningCharacter
	: UnicodeClassMN
	| UnicodeClassMC
	;

//'<A Unicode Character Of The Class Cf>'
// WARNING: ignores UnicodeEscapeSequence
fragment FormattingCharacter
	: UnicodeClassCF
	;

fragment UnicodeEscapeSequence
	: '\\u' HexDigit HexDigit HexDigit HexDigit
	| '\\U' HexDigit HexDigit HexDigit HexDigit HexDigit HexDigit HexDigit HexDigit
	;

fragment HexDigit : [0-9] | [A-F] | [a-f];

// The letter classes below are coarse approximations of the Unicode categories.
// Only their union is used, and it is kept exactly as it stands.
fragment UnicodeClassLU
	: '\u0041'..'\u005A'
	| '\uFF21'..'\uFF3A'
	;

fragment UnicodeClassLL
	: '\u0061'..'\u007A'
	| '\uFF41'..'\uFF5A'
	;

fragment UnicodeClassLT
	: '\u01C5'
	| '\u01C8'
	| '\u01CB'
	| '\u01F2'
	;

fragment UnicodeClassLM
	: '\u02B0'..'\u02C1'
	| '\u02C6'..'\u02D1'
	;

fragment UnicodeClassLO
	: '\u00AA'..'\u00F6'
	| '\u00F8'..'\u1FB4'
	| '\u1FB6'..'\u1FCC'
	| '\u1FD0'..'\u1FD3'
	| '\u1FD6'..'\u1FDB'
	| '\u1FE0'..'\u1FEC'
	| '\u1FF2'..'\u1FF4'
	| '\u1FF6'..'\u1FFC'
	| '\u2071'..'\u207F'
	| '\u2090'..'\u209C'
	| '\u2102'..'\u2107'
	| '\u210A'..'\u2113'
	| '\u2115'..'\u211D'
	| '\u2124'..'\u212D'
	| '\u212F'..'\u2139'
	| '\u213C'..'\u213F'
	| '\u2145'..'\u2184'
	| '\u2C00'..'\u2C2E'
	| '\u2C30'..'\u2C5E'
	| '\u2C60'..'\uA6E5'
	| '\uA717'..'\uA71F'
	| '\uA722'..'\uA788'
	| '\uA78B'..'\uA78E'
	| '\uA790'..'\uA7AD'
	| '\uA7B0'..'\uA7B1'
	| '\uA7F7'..'\uAB5A'
	| '\uAB5C'..'\uAB5F'
	| '\uAB64'..'\uAB65'
	| '\uABC0'..'\uABE2'
	| '\uAC00'..'\uD7A3'
	| '\uD7B0'..'\uD7C6'
	| '\uD7CB'..'\uD7FB'
	| '\uF900'..'\uFA6D'
	| '\uFA70'..'\uFAD9'
	| '\uFB00'..'\uFB06'
	| '\uFB13'..'\uFB17'
	| '\uFB1D'..'\uFB28'
	| '\uFB2A'..'\uFB36'
	| '\uFB38'..'\uFB3C'
	| '\uFB3E'..'\uFBB1'
	| '\uFBD3'..'\uFD3D'
	| '\uFD50'..'\uFD8F'
	| '\uFD92'..'\uFDC7'
	| '\uFDF0'..'\uFDFB'
	| '\uFE70'..'\uFE74'
	| '\uFE76'..'\uFEFC'
	| '\uFF66'..'\uFFBE'
	| '\uFFC2'..'\uFFC7'
	| '\uFFCA'..'\uFFCF'
	| '\uFFD2'..'\uFFD7'
	| '\uFFDA'..'\uFFDC'
	;

fragment UnicodeClassNL
	: '\u2160'..'\u2182'
	;

fragment UnicodeClassMN
	: '\u0300'..'\u036F'
	| '\u0591'..'\u05BD'
	;

fragment UnicodeClassMC
	: '\u0903'
	| '\u093E'..'\u0940'
	;

fragment UnicodeClassCF
	: '\u00AD'
	| '\u0600'..'\u0603'
	;

fragment UnicodeClassPC
	: '\u005F'
	| '\u203F'..'\u2040'
	| '\u2054'
	| '\uFE33'..'\uFE34'
	| '\uFE4D'..'\uFE4F'
	| '\uFF3F'
	;

fragment UnicodeClassND
	: '\u0030'..'\u0039'
	| '\uABF0'..'\uABF9'
	| '\uFF10'..'\uFF19'
	;

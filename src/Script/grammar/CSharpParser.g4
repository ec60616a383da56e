// Parser of the script language, a cut-down C#.
// The syntax tree builder walks this tree by rule, by labelled alternative and by child
// position, so the rules, labels and element order are part of its contract.
// When two readings fit the same input, the alternative listed first wins.
parser grammar CSharpParser;

options { tokenVocab = CSharpLexer; }

// Words that C# reserves but scripts use as plain names. The lexer never produces
// these types; they only keep the parts of the grammar that mention them.
tokens {
	DYNAMIC, BASE, SIZEOF, ASYNC, GOTO, PARAMS, ABSTRACT, CATCH, CHECKED, CLASS, CONST,
	DELEGATE, ENUM, EVENT, EXPLICIT, EXTERN, FINALLY, IMPLICIT, INTERFACE, INTERNAL, LOCK,
	NAMESPACE, OPERATOR, OVERRIDE, PRIVATE, PROTECTED, PUBLIC, READONLY, SEALED, STACKALLOC,
	STATIC, STRUCT, THIS, THROW, TRY, UNCHECKED, UNSAFE, VIRTUAL, VOLATILE, ADD, ALIAS,
	ASCENDING, AWAIT, DESCENDING, EQUALS, FROM, GET, GROUP, INTO, JOIN, LET, NAMEOF, ON,
	ORDERBY, PARTIAL, REMOVE, SET, YIELD
}

// ---- Types and names

namespace_or_type_name
	: identifier type_argument_list? (DOT identifier type_argument_list?)*
	;

type_
	: base_type rank_specifier*
	;

base_type
	: simple_type
	| class_type
	;

simple_type
	: numeric_type
	| BOOL
	;

numeric_type
	: integral_type
	| floating_point_type
	| DECIMAL
	;

integral_type
	: SBYTE | BYTE | SHORT | USHORT | INT | UINT | LONG | ULONG | CHAR
	;

floating_point_type
	: FLOAT | DOUBLE
	;

class_type
	: namespace_or_type_name
	| OBJECT
	| DYNAMIC
	| STRING
	;

type_argument_list
	: LT type_ (COMMA type_)* GT
	;

// ---- Arguments and expressions

argument_list
	: argument (COMMA argument)*
	;

argument
	: expression
	;

expression
	: assignment
	| non_assignment_expression
	;

non_assignment_expression
	: lambda_expression
	| conditional_expression
	;

assignment
	: unary_expression assignment_operator expression
	;

assignment_operator
	: ASSIGNMENT
	| OP_ADD_ASSIGNMENT
	| OP_SUB_ASSIGNMENT
	| OP_MULT_ASSIGNMENT
	| OP_DIV_ASSIGNMENT
	| OP_MOD_ASSIGNMENT
	| OP_AND_ASSIGNMENT
	| OP_OR_ASSIGNMENT
	| OP_XOR_ASSIGNMENT
	| OP_LEFT_SHIFT_ASSIGNMENT
	| right_shift_assignment
	;

conditional_expression
	: null_coalescing_expression (INTERR expression COLON expression)?
	;

null_coalescing_expression
	: conditional_or_expression (OP_COALESCING null_coalescing_expression)?
	;

conditional_or_expression
	: conditional_and_expression (OP_OR conditional_and_expression)*
	;

conditional_and_expression
	: inclusive_or_expression (OP_AND inclusive_or_expression)*
	;

inclusive_or_expression
	: exclusive_or_expression (BITWISE_OR exclusive_or_expression)*
	;

exclusive_or_expression
	: and_expression (CARET and_expression)*
	;

and_expression
	: equality_expression (AMP equality_expression)*
	;

equality_expression
	: relational_expression ((OP_EQ | OP_NE) relational_expression)*
	;

relational_expression
	: shift_expression (((LT | GT | OP_LE | OP_GE) shift_expression) | IS isType | AS type_)*
	;

shift_expression
	: additive_expression ((OP_LEFT_SHIFT | right_shift) additive_expression)*
	;

additive_expression
	: multiplicative_expression ((PLUS | MINUS) multiplicative_expression)*
	;

multiplicative_expression
	: unary_expression ((STAR | DIV | PERCENT) unary_expression)*
	;

unary_expression
	: primary_expression
	| PLUS unary_expression
	| MINUS unary_expression
	| BANG unary_expression
	| TILDE unary_expression
	| OP_INC unary_expression
	| OP_DEC unary_expression
	| OPEN_PARENS type_ CLOSE_PARENS unary_expression
	| AMP unary_expression
	| STAR unary_expression
	;

primary_expression
	: pe=primary_expression_start bracket_expression* ((member_access | method_invocation | OP_INC | OP_DEC) bracket_expression*)*
	;

primary_expression_start
	: literal                                  #LiteralExpression
	| identifier type_argument_list?           #SimpleNameExpression
	| OPEN_PARENS expression CLOSE_PARENS      #ParenthesisExpressions
	| predefined_type                          #MemberAccessExpression
	| LITERAL_ACCESS                           #LiteralAccessExpression
	| BASE (DOT identifier type_argument_list? | OPEN_BRACKET expression_list CLOSE_BRACKET) #BaseAccessExpression
	| NEW (type_ (object_creation_expression
	             | object_or_collection_initializer
	             | OPEN_BRACKET expression_list CLOSE_BRACKET rank_specifier* array_initializer?
	             | rank_specifier+ array_initializer)
	      | rank_specifier array_initializer)   #ObjectCreationExpression
	| TYPEOF OPEN_PARENS (unbound_type_name | type_ | VOID) CLOSE_PARENS #TypeofExpression
	| SIZEOF OPEN_PARENS type_ CLOSE_PARENS    #SizeofExpression
	;

member_access
	: DOT identifier type_argument_list?
	;

bracket_expression
	: INTERR? OPEN_BRACKET expression (COMMA expression)* CLOSE_BRACKET
	;

predefined_type
	: BOOL | BYTE | CHAR | DECIMAL | DOUBLE | FLOAT | INT | LONG
	| OBJECT | SBYTE | SHORT | STRING | UINT | ULONG | USHORT
	;

expression_list
	: expression (COMMA expression)*
	;

object_or_collection_initializer
	: collection_initializer
	;

initializer_value
	: expression
	| object_or_collection_initializer
	;

collection_initializer
	: OPEN_BRACE element_initializer (COMMA element_initializer)* COMMA? CLOSE_BRACE
	;

element_initializer
	: non_assignment_expression
	| OPEN_BRACE expression_list CLOSE_BRACE
	;

member_declarator_list
	: member_declarator (COMMA member_declarator)*
	;

member_declarator
	: primary_expression
	| identifier ASSIGNMENT expression
	;

unbound_type_name
	: identifier (generic_dimension_specifier? | DOUBLE_COLON identifier generic_dimension_specifier?)
	  (DOT identifier generic_dimension_specifier?)*
	;

generic_dimension_specifier
	: LT COMMA* GT
	;

isType
	: type_ rank_specifier* INTERR?
	;

lambda_expression
	: ASYNC? anonymous_function_signature right_arrow anonymous_function_body
	;

anonymous_function_signature
	: OPEN_PARENS CLOSE_PARENS
	| OPEN_PARENS explicit_anonymous_function_parameter_list CLOSE_PARENS
	| identifier
	;

explicit_anonymous_function_parameter_list
	: explicit_anonymous_function_parameter (COMMA explicit_anonymous_function_parameter)*
	;

explicit_anonymous_function_parameter
	: type_ identifier (ASSIGNMENT expression)?
	;

anonymous_function_body
	: expression
	| block
	;

// ---- Statements

statement
	: local_variable_declaration SEMICOLON     #DeclarationStatement
	| (type_ | VOID) method_declaration        #FunctionDeclarationStatement
	| embedded_statement                       #EmbeddedStatement
	| USING namespace_or_type_name SEMICOLON   #UsingClassDirective
	;

embedded_statement
	: block
	| simple_embedded_statement
	;

simple_embedded_statement
	: SEMICOLON                                                        #TheEmptyStatement
	| expression SEMICOLON                                             #ExpressionStatement
	| IF OPEN_PARENS expression CLOSE_PARENS if_body (ELSE if_body)?   #IfStatement
	| SWITCH OPEN_PARENS expression CLOSE_PARENS OPEN_BRACE switch_section* CLOSE_BRACE #SwitchStatement
	| WHILE OPEN_PARENS expression CLOSE_PARENS embedded_statement     #WhileStatement
	| DO embedded_statement WHILE OPEN_PARENS expression CLOSE_PARENS SEMICOLON #DoStatement
	| FOR OPEN_PARENS for_initializer? SEMICOLON expression? SEMICOLON for_iterator? CLOSE_PARENS embedded_statement #ForStatement
	| FOREACH OPEN_PARENS local_variable_type identifier IN expression CLOSE_PARENS embedded_statement #ForeachStatement
	| BREAK SEMICOLON                                                  #BreakStatement
	| CONTINUE SEMICOLON                                               #ContinueStatement
	| GOTO (identifier | CASE expression | DEFAULT) SEMICOLON          #GotoStatement
	| RETURN expression? SEMICOLON                                     #ReturnStatement
	;

block
	: OPEN_BRACE statement_list? CLOSE_BRACE
	;

local_variable_declaration
	: local_variable_type local_variable_declarator (COMMA local_variable_declarator)*
	;

local_variable_type
	: VAR
	| FUNCTION
	| type_
	;

local_variable_declarator
	: identifier (ASSIGNMENT local_variable_initializer)?
	;

local_variable_initializer
	: expression
	| array_initializer
	;

if_body
	: block
	| simple_embedded_statement
	;

switch_section
	: switch_label+ statement_list
	;

switch_label
	: CASE expression COLON
	| DEFAULT COLON
	;

statement_list
	: statement+
	;

for_initializer
	: local_variable_declaration
	| expression (COMMA expression)*
	;

for_iterator
	: expression (COMMA expression)*
	;

// ---- Declarations

qualified_identifier
	: identifier (DOT identifier)*
	;

type_parameter_list
	: LT identifier (COMMA identifier)* GT
	;

class_base
	: COLON class_type (COMMA namespace_or_type_name)*
	;

interface_type_list
	: namespace_or_type_name (COMMA namespace_or_type_name)*
	;

variable_initializer
	: expression
	| array_initializer
	;

return_type
	: type_
	| VOID
	;

member_name
	: namespace_or_type_name
	;

method_body
	: block
	| SEMICOLON
	;

formal_parameter_list
	: parameter_array
	| fixed_parameters (COMMA parameter_array)?
	;

fixed_parameters
	: fixed_parameter (COMMA fixed_parameter)*
	;

fixed_parameter
	: arg_declaration
	| ARGLIST
	;

parameter_array
	: PARAMS array_type identifier
	;

array_type
	: type_ (INTERR* rank_specifier)+
	;

rank_specifier
	: OPEN_BRACKET COMMA* CLOSE_BRACKET
	;

array_initializer
	: OPEN_BRACE (variable_initializer (COMMA variable_initializer)* COMMA?)? CLOSE_BRACE
	;

// "=>", ">>" and ">>=" are assembled from two adjacent tokens; white space or a comment
// between them fails the test (token indexes count the hidden channels too).
right_arrow
	: first=ASSIGNMENT second=GT {$first.index + 1 == $second.index}?
	;

right_shift
	: first=GT second=GT {$first.index + 1 == $second.index}?
	;

right_shift_assignment
	: first=GT second=OP_GE {$first.index + 1 == $second.index}?
	;

literal
	: boolean_literal
	| string_literal
	| INTEGER_LITERAL
	| HEX_INTEGER_LITERAL
	| REAL_LITERAL
	| CHARACTER_LITERAL
	| NULL
	;

boolean_literal
	: TRUE
	| FALSE
	;

string_literal
	: REGULAR_STRING
	| VERBATIUM_STRING
	;

keyword
	: ABSTRACT | AS | BASE | BOOL | BREAK | BYTE | CASE | CATCH | CHAR | CHECKED | CLASS
	| CONST | CONTINUE | DECIMAL | DEFAULT | DELEGATE | DO | DOUBLE | ELSE | ENUM | EVENT
	| EXPLICIT | EXTERN | FALSE | FINALLY | FIXED | FLOAT | FOR | FOREACH | GOTO | IF
	| IMPLICIT | IN | INT | INTERFACE | INTERNAL | IS | LOCK | LONG | NAMESPACE | NEW | NULL
	| OBJECT | OPERATOR | OUT | OVERRIDE | PARAMS | PRIVATE | PROTECTED | PUBLIC | READONLY
	| REF | RETURN | SBYTE | SEALED | SHORT | SIZEOF | STACKALLOC | STATIC | STRING | STRUCT
	| SWITCH | THIS | THROW | TRUE | TRY | TYPEOF | UINT | ULONG | UNCHECKED | UNSAFE
	| USHORT | USING | VIRTUAL | VOID | VOLATILE | WHILE
	;

// ---- Functions

method_declaration
	: method_member_name OPEN_PARENS formal_parameter_list? CLOSE_PARENS (method_body | right_arrow expression SEMICOLON)
	;

method_member_name
	: identifier (type_argument_list? DOT identifier)*
	;

arg_declaration
	: type_ identifier (ASSIGNMENT expression)?
	;

method_invocation
	: OPEN_PARENS argument_list? CLOSE_PARENS
	;

object_creation_expression
	: OPEN_PARENS argument_list? CLOSE_PARENS object_or_collection_initializer?
	;

// "function" is not a name: it is the declared type of a variable holding a lambda.
identifier
	: IDENTIFIER
	| ADD
	| ALIAS
	| ARGLIST
	| ASCENDING
	| ASYNC
	| AWAIT
	| BY
	| DESCENDING
	| DYNAMIC
	| EQUALS
	| FROM
	| GET
	| GROUP
	| INTO
	| JOIN
	| LET
	| NAMEOF
	| ON
	| ORDERBY
	| PARTIAL
	| REMOVE
	| SELECT
	| SET
	| VAR
	| WHEN
	| WHERE
	| YIELD
	;
